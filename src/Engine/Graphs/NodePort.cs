namespace Brelt.Engine.Graphs;

/// <summary>
/// One named end of a node that connections join: an input, or an output. A port of a field is named after the field;
/// a dynamic port (one per entry of a list field) after its list and index. Connections are made when the graph is
/// prepared, in the order the graph lists them.
/// </summary>
public sealed class NodePort
{
    private readonly List<NodePort> _connections = new();

    internal NodePort(GraphNode node, string name, bool isInput)
    {
        Node = node;
        Name = name;
        IsInput = isInput;
    }

    public GraphNode Node { get; }

    public string Name { get; }

    public bool IsInput { get; }

    /// <summary>The ports at the other ends, in the graph's connection order.</summary>
    public IReadOnlyList<NodePort> Connections => _connections;

    /// <summary>The port at the other end of the first connection, or null when nothing is connected.</summary>
    public NodePort? Connection => _connections.Count > 0 ? _connections[0] : null;

    public bool IsConnected => _connections.Count > 0;

    internal void Connect(NodePort other) => _connections.Add(other);

    internal void Disconnect() => _connections.Clear();

    public override string ToString() => $"{Node.Name}.{Name}";
}
