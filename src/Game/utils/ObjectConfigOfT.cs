using Brelt.Engine;

namespace Quillmoor.Core.Runtime.Configs;

/// <summary>
/// The base a concrete configuration class derives from with itself as <typeparamref name="T"/>
/// (<c>Settings : ObjectConfig&lt;Settings&gt;</c>), giving it a cached <see cref="Instance"/>.
/// </summary>
public abstract class ObjectConfig<T> : ObjectConfig where T : ObjectConfig<T>
{
    private static T? _instance;

    /// <summary>
    /// The one instance of <typeparamref name="T"/>, looked up on first use and again when the cached one was
    /// destroyed (the engine's null test). A missing asset raises the configuration error. Main thread only.
    /// </summary>
    public static T Instance
    {
        get
        {
            if (!EngineObject.Exists(_instance))
                _instance = GetConfig<T>();
            return _instance!;
        }
    }
}
