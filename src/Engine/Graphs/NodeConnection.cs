namespace Brelt.Engine.Graphs;

/// <summary>
/// A connection of a graph asset: from the output port <see cref="Output"/> of node <see cref="From"/> to the input
/// port <see cref="Input"/> of node <see cref="To"/>; an empty input names the target's only input port.
/// </summary>
[Serializable]
public sealed class NodeConnection
{
    public string From = "";
    public string Output = "";
    public string To = "";
    public string Input = "";
}
