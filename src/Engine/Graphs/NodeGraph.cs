using Brelt.Engine.Assets;

namespace Brelt.Engine.Graphs;

/// <summary>
/// A data asset of nodes with named ports and the connections between them:
/// <c>{"$type": ..., "Nodes": [{"$type": ..., "Name": "Start"}, ...], "Connections": [{"From": "Start", "Output":
/// "Output", "To": "Menu"}]}</c>. Checked and connected when it loads (a graph made in code when it is first
/// prepared): node names are unique, and every connection joins an output port of a node of the graph to an input
/// port of one; a load error names the field that is wrong.
/// </summary>
public abstract class NodeGraph : DataAsset
{
    public List<GraphNode> Nodes = new();

    public List<NodeConnection> Connections = new();

    [NonSerialized] private bool _prepared;

    protected internal override void OnLoaded() => Prepare();

    /// <summary>The node called <paramref name="name"/>, or null.</summary>
    public GraphNode? FindNode(string name)
    {
        foreach (var n in Nodes)
            if (n?.Name == name)
                return n;
        return null;
    }

    /// <summary>Checks the graph and connects its ports once; throws <see cref="AssetLoadException"/> naming the field that is wrong.</summary>
    public void Prepare()
    {
        if (_prepared)
            return;
        for (var i = 0; i < Nodes.Count; i++)
        {
            var field = $"{nameof(Nodes)}[{i}]";
            var node = Nodes[i] ?? throw GraphAssetError.At(this, field, "a node entry is missing");
            if (string.IsNullOrEmpty(node.Name))
                throw GraphAssetError.At(this, $"{field}.{nameof(GraphNode.Name)}", "a node needs a name for connections to call it by");
            for (var j = 0; j < i; j++)
                if (Nodes[j].Name == node.Name)
                    throw GraphAssetError.At(this, $"{field}.{nameof(GraphNode.Name)}", $"node '{node.Name}' is declared twice");
            CheckNode(node, field);
            node.Attach(this);
        }
        for (var i = 0; i < Connections.Count; i++)
        {
            var field = $"{nameof(Connections)}[{i}]";
            var c = Connections[i] ?? throw GraphAssetError.At(this, field, "a connection entry is missing");
            var from = Node(c.From, $"{field}.{nameof(NodeConnection.From)}");
            var to = Node(c.To, $"{field}.{nameof(NodeConnection.To)}");
            var output = from.GetOutputPort(c.Output)
                ?? throw GraphAssetError.At(this, $"{field}.{nameof(NodeConnection.Output)}",
                    $"node '{from.Name}' ({from.GetType().Name}) has no output port '{c.Output}'; its outputs are {PortNames(from, false)}");
            var input = InputOf(to, c.Input, $"{field}.{nameof(NodeConnection.Input)}");
            output.Connect(input);
            input.Connect(output);
        }
        _prepared = true;
    }

    /// <summary>
    /// Whether a node leaves through <paramref name="output"/> inside its own run, with no wait: a cycle made only of
    /// such ports would be passed round without end, and is reported when the graph loads.
    /// </summary>
    protected virtual bool PassesOnAtOnce(NodePort output) => false;

    /// <summary>
    /// Each connection given twice (the same output to the same input, however its input is named), and each cycle of
    /// nodes joined only through ports that pass on at once, naming its nodes in graph order.
    /// </summary>
    protected internal override IEnumerable<(string? Field, string Problem)> FindProblems()
    {
        var joined = new Dictionary<(NodePort, NodePort), int>();
        for (var i = 0; i < Connections.Count; i++)
        {
            var c = Connections[i];
            if (FindNode(c.From)?.GetOutputPort(c.Output) is not { } output || FindNode(c.To) is not { } to)
                continue;
            var input = InputOf(to, c.Input, "");
            if (joined.TryAdd((output, input), i))
                continue;
            yield return ($"{nameof(Connections)}[{i}]",
                $"the connection from '{output.Node.Name}' through '{output.Name}' to '{to.Name}' is given twice, first as {nameof(Connections)}[{joined[(output, input)]}]");
        }
        foreach (var cycle in InstantCycles())
            yield return (nameof(Connections), cycle.Count == 1
                ? $"node '{cycle[0].Name}' passes on to itself at once, with no wait: a machine that enters it goes round without end"
                : $"nodes {string.Join(", ", cycle.Select(static n => $"'{n.Name}'"))} pass on to one another at once, with no wait " +
                  "between: a machine that enters them goes round without end");
    }

    /// <summary>The strongly connected groups of the graph of instant connections that hold a cycle (Tarjan's walk).</summary>
    private List<List<GraphNode>> InstantCycles()
    {
        var index = new Dictionary<GraphNode, int>(ReferenceEqualityComparer.Instance);
        var low = new Dictionary<GraphNode, int>(ReferenceEqualityComparer.Instance);
        var stack = new Stack<GraphNode>();
        var onStack = new HashSet<GraphNode>(ReferenceEqualityComparer.Instance);
        var cycles = new List<List<GraphNode>>();

        IEnumerable<GraphNode> Next(GraphNode node)
        {
            foreach (var port in node.Ports)
                if (!port.IsInput && PassesOnAtOnce(port))
                    foreach (var other in port.Connections)
                        yield return other.Node;
        }

        void Visit(GraphNode node)
        {
            var order = index.Count;
            index[node] = order;
            low[node] = order;
            stack.Push(node);
            onStack.Add(node);
            var selfLoop = false;
            foreach (var next in Next(node))
            {
                selfLoop |= ReferenceEquals(next, node);
                if (!index.TryGetValue(next, out var value))
                {
                    Visit(next);
                    low[node] = Math.Min(low[node], low[next]);
                }
                else if (onStack.Contains(next))
                {
                    low[node] = Math.Min(low[node], value);
                }
            }
            if (low[node] != index[node])
                return;
            var group = new List<GraphNode>();
            GraphNode member;
            do
            {
                member = stack.Pop();
                onStack.Remove(member);
                group.Add(member);
            }
            while (!ReferenceEquals(member, node));
            if (group.Count > 1 || selfLoop)
                cycles.Add(Nodes.Where(group.Contains).ToList());
        }

        foreach (var node in Nodes)
            if (node is not null && !index.ContainsKey(node))
                Visit(node);
        return cycles;
    }

    /// <summary>Refuses a node the graph cannot hold, naming <paramref name="field"/>.</summary>
    protected virtual void CheckNode(GraphNode node, string field)
    {
    }

    /// <summary>The load error of this graph at <paramref name="field"/>.</summary>
    protected AssetLoadException Error(string? field, string problem) => GraphAssetError.At(this, field, problem);

    /// <summary>"Popups/Graph" for a loaded graph, else its name.</summary>
    public string Describe() => AssetPath.Length > 0 ? AssetPath : Name;

    private GraphNode Node(string name, string field) => FindNode(name)
        ?? throw GraphAssetError.At(this, field, string.IsNullOrEmpty(name)
            ? "a connection names the nodes it joins"
            : $"unknown node '{name}'; the nodes are {string.Join(", ", Nodes.Select(static n => $"'{n.Name}'"))}");

    private NodePort InputOf(GraphNode node, string name, string field)
    {
        if (!string.IsNullOrEmpty(name))
            return node.GetInputPort(name)
                ?? throw GraphAssetError.At(this, field, $"node '{node.Name}' ({node.GetType().Name}) has no input port '{name}'; its inputs are {PortNames(node, true)}");
        var inputs = node.Ports.Where(static p => p.IsInput).ToList();
        return inputs.Count switch
        {
            1 => inputs[0],
            0 => throw GraphAssetError.At(this, field, $"node '{node.Name}' ({node.GetType().Name}) has no input port: nothing can lead to it"),
            _ => throw GraphAssetError.At(this, field, $"node '{node.Name}' has several inputs ({PortNames(node, true)}); name one"),
        };
    }

    private static string PortNames(GraphNode node, bool inputs)
    {
        var names = node.Ports.Where(p => p.IsInput == inputs).Select(static p => $"'{p.Name}'").ToList();
        return names.Count == 0 ? "none" : string.Join(", ", names);
    }
}
