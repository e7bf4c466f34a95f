using Brelt.Engine;
using Brelt.Engine.Graphs;

namespace Core.UI.Popups.Graph;

/// <summary>
/// A graph asset run as a state machine from its first <see cref="StartupSceneNode"/>; every node is a
/// <see cref="State"/>. The asset is shared and holds only what it is: a run (which state is current, what each
/// state left behind) lives in the <see cref="StateMachineRun"/> that an executor makes for it.
/// </summary>
public abstract class StateMachineGraph : NodeGraph
{
    protected override void CheckNode(GraphNode node, string field)
    {
        if (node is not State)
            throw Error($"{field}.$type", $"{node.GetType().Name} is not a state; a state machine holds only states");
    }

    protected override bool PassesOnAtOnce(NodePort output) => output.Node is State state && state.LeavesAtOnce(output.Name);

    /// <summary>
    /// Besides the graph's own problems: each output port connected to nothing. A state leaves through every output it
    /// has (a condition's either branch, a popup's close and each exit button), and a machine that leaves through one
    /// connected to nothing stops there with an error.
    /// </summary>
    protected override IEnumerable<(string? Field, string Problem)> FindProblems()
    {
        foreach (var problem in base.FindProblems())
            yield return problem;
        for (var i = 0; i < Nodes.Count; i++)
        {
            var node = Nodes[i];
            foreach (var port in node.Ports)
                if (!port.IsInput && !port.IsConnected)
                    yield return ($"{nameof(Nodes)}[{i}]",
                        $"node '{node.Name}' ({node.GetType().Name}) leaves through '{port.Name}', which is connected to nothing: a machine that leaves it so stops there");
        }
    }
}

/// <summary>The graph of the popups shown at start-up and between levels, run by a <see cref="UIGraphExecutor"/>.</summary>
public sealed class PopupsGraph : StateMachineGraph
{
}
