using Brelt.Engine;
using Brelt.Engine.Assets;

namespace Quillmoor.Core.Runtime.Configs;

/// <summary>
/// The base a concrete configuration class derives from with itself as <typeparamref name="T"/>
/// (<c>Settings : ObjectConfig&lt;Settings&gt;</c>), giving it a cached <see cref="Instance"/>.
/// </summary>
public abstract class ObjectConfig<T> : ObjectConfig where T : ObjectConfig<T>
{
    private static T? _instance;
    private static ResourceStore? _instanceStore;

    /// <summary>
    /// The one instance of <typeparamref name="T"/>, looked up on first use and again when the cached one was
    /// destroyed (the engine's null test) or was loaded by an earlier host. A missing asset raises the configuration
    /// error. Main thread only.
    /// </summary>
    public static T Instance
    {
        get
        {
            var store = AssetFactory.CurrentStore;
            if (!EngineObject.Exists(_instance) || !ReferenceEquals(_instanceStore, store))
            {
                _instance = GetConfig<T>();
                _instanceStore = store;
            }
            return _instance!;
        }
    }
}
