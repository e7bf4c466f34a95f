using System.Diagnostics.CodeAnalysis;
using Brelt.Engine;

namespace Core.UI.Popups.Graph;

/// <summary>
/// Runs the scene's popup graph: makes its own run of the shared asset when created, enters its start node on the
/// first frame and stops the run when destroyed. The run's waits run on this component's object.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "The graph's run is released in OnDestroy, the release the scene drives.")]
public sealed class UIGraphExecutor : Behaviour
{
    public PopupsGraph? UIGraph;

    [NonSerialized] private StateMachineRun? _machine;

    /// <summary>This executor's run of the graph (kept, stopped, once the executor is destroyed); null without a graph.</summary>
    public StateMachineRun? Machine => _machine;

    protected override void OnCreate()
    {
        if (UIGraph is null)
        {
            Log.Error($"The graph executor on '{SceneObject.Name}' has no graph: no popups will be shown.", this);
            return;
        }
        _machine = new StateMachineRun(UIGraph, this);
    }

    protected override void OnFirstFrame() => _machine?.RunFromStart();

    protected override void OnDestroy() => _machine?.Dispose();
}
