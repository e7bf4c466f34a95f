using Brelt.Engine;

namespace Core.UI.Popups.Graph;

/// <summary>
/// Runs the scene's popup graph: prepares it when created, enters its start node on the first frame and stops it
/// when destroyed. The graph's waits run on this component's object.
/// </summary>
public sealed class UIGraphExecutor : Behaviour
{
    public PopupsGraph? UIGraph;

    protected override void OnCreate()
    {
        if (UIGraph is null)
        {
            Log.Error($"The graph executor on '{SceneObject.Name}' has no graph: no popups will be shown.", this);
            return;
        }
        UIGraph.RoutineHost = this;
        UIGraph.Initialize();
    }

    protected override void OnFirstFrame() => UIGraph?.RunFromStart();

    protected override void OnDestroy()
    {
        if (UIGraph is null)
            return;
        UIGraph.Dispose();
        if (UIGraph.RoutineHost == this)
            UIGraph.RoutineHost = null;
    }
}
