using Brelt.Engine;

namespace Quillmoor.Core.Runtime.Configs;

/// <summary>
/// The base a concrete configuration class derives from with itself as <typeparamref name="T"/>
/// (<c>Settings : ObjectConfig&lt;Settings&gt;</c>), giving it a cached <see cref="Instance"/>.
/// </summary>
public abstract class ObjectConfig<T> : ObjectConfig where T : ObjectConfig<T>
{
    // The instance loaded in this run; a new engine host loads its own from its own store.
    private sealed class RunState
    {
        public T? Instance;
    }

    /// <summary>
    /// The one instance of <typeparamref name="T"/>, looked up on first use and again when the cached one was
    /// destroyed (the engine's null test); each engine host has its own. A missing asset raises the configuration
    /// error. Main thread only.
    /// </summary>
    public static T Instance
    {
        get
        {
            var run = RunScope.Current.Get<RunState>();
            if (!EngineObject.Exists(run.Instance))
                run.Instance = GetConfig<T>();
            return run.Instance!;
        }
    }
}
