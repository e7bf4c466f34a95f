using System.Collections.Concurrent;
using System.Reflection;

namespace Brelt.Engine.Graphs;

/// <summary>
/// A node of a <see cref="NodeGraph"/>: a [Serializable] record named by <see cref="Name"/>, unique in its graph.
/// Its ports are its fields of a <see cref="PortValue"/> type (named after the field, inputs marked
/// <see cref="InputAttribute"/>) and the dynamic ports it adds in <see cref="AddDynamicPorts"/>.
/// </summary>
[Serializable]
public abstract class GraphNode
{
    private static readonly ConcurrentDictionary<Type, (string Name, bool IsInput)[]> FieldPorts = new();

    /// <summary>What connections call this node by.</summary>
    public string Name = "";

    [NonSerialized] private NodeGraph? _graph;
    [NonSerialized] private List<NodePort>? _ports;

    /// <summary>The graph that holds this node; null until the graph is prepared.</summary>
    public NodeGraph? Graph => _graph;

    /// <summary>The ports, field ports first in field order (base class first), then the dynamic ones.</summary>
    public IReadOnlyList<NodePort> Ports => _ports ??= BuildPorts();

    public NodePort? GetPort(string? name)
    {
        if (name is null)
            return null;
        foreach (var p in Ports)
            if (p.Name == name)
                return p;
        return null;
    }

    public NodePort? GetOutputPort(string? name) => GetPort(name) is { IsInput: false } p ? p : null;

    public NodePort? GetInputPort(string? name) => GetPort(name) is { IsInput: true } p ? p : null;

    /// <summary>Adds ports that depend on the node's data, such as one output per entry of a list.</summary>
    protected virtual void AddDynamicPorts(Action<string, bool> add)
    {
    }

    internal void Attach(NodeGraph graph)
    {
        _graph = graph;
        // The data may have changed since the ports were first asked for: build them again from it.
        _ports = BuildPorts();
    }

    private List<NodePort> BuildPorts()
    {
        var ports = new List<NodePort>();
        foreach (var (name, isInput) in FieldPorts.GetOrAdd(GetType(), FindFieldPorts))
            ports.Add(new NodePort(this, name, isInput));
        AddDynamicPorts((name, isInput) => ports.Add(new NodePort(this, name, isInput)));
        return ports;
    }

    private static (string, bool)[] FindFieldPorts(Type type)
    {
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            chain.Push(t);
        var ports = new List<(string, bool)>();
        foreach (var t in chain)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (typeof(PortValue).IsAssignableFrom(f.FieldType))
                    ports.Add((f.Name, f.IsDefined(typeof(InputAttribute))));
        return ports.ToArray();
    }
}
