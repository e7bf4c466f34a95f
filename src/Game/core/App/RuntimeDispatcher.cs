using Brelt.Engine;

namespace Core;

/// <summary>
/// The host on which objects that are not components (the nodes of the popup graph) run routines over several
/// frames. It is made before the first scene loads and lives for the whole run, across every scene change.
/// </summary>
public sealed class RuntimeDispatcher : Behaviour
{
    /// <summary>The one dispatcher; set when it is created (test with the engine's null test after a run ended).</summary>
    public static RuntimeDispatcher? Instance { get; private set; }

    protected override void OnCreate() => Instance = this;

    /// <summary>Makes the dispatcher on an object of its own that survives scene loads. Run once, before the first scene.</summary>
    [EngineStartup(StartupStage.BeforeFirstScene)]
    public static RuntimeDispatcher CreateUpdater()
    {
        var holder = new SceneObject("Runtime Dispatcher");
        holder.KeepAcrossLoads();
        return holder.AddComponent<RuntimeDispatcher>();
    }
}
