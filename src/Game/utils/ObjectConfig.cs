using Brelt.Engine;
using Brelt.Engine.Assets;

namespace Quillmoor.Core.Runtime.Configs;

/// <summary>
/// Base of every configuration asset. A configuration asset lives in the resource store at "Configs/" + its
/// simple class name and is loaded once per class (and engine host); every reader shares the one instance.
/// </summary>
public abstract class ObjectConfig : DataAsset
{
    // The assets loaded in this run, by class; a new engine host loads its own from its own store.
    private sealed class Loaded
    {
        public readonly Dictionary<Type, ObjectConfig> ByType = new();
    }

    /// <summary>The configuration asset of class <typeparamref name="T"/>; see <see cref="GetConfig(Type)"/>.</summary>
    public static T GetConfig<T>() where T : ObjectConfig => (T)GetConfig(typeof(T));

    /// <summary>
    /// The configuration asset of <paramref name="type"/>, loaded from "Configs/" + the simple class name on first
    /// use and cached. A missing asset, or one of another kind at that path, raises an error and caches nothing,
    /// so a later call tries again; a file that fails to load raises an error that says so and names it.
    /// </summary>
    public static ObjectConfig GetConfig(Type type)
    {
        var cache = RunScope.Current.Get<Loaded>().ByType;
        if (cache.TryGetValue(type, out var cached))
        {
            if (EngineObject.Exists(cached))
                return cached;
            // A destroyed asset would otherwise be handed out forever; load it again.
            cache.Remove(type);
        }
        var path = ObjectConfigFactory.Directory + type.Name;
        var config = AssetFactory.GetInstance(path) as ObjectConfig;
        if (config is null)
            throw AssetFactory.NotLoaded(type, path) ?? new InvalidOperationException("Имя конфига " + type.FullName + " занято не конфигом!");
        cache[type] = config;
        return config;
    }

    /// <summary>One loaded asset for every concrete configuration class of the loaded assemblies, in the runtime's order.</summary>
    public static List<ObjectConfig> GetAllConfigs()
    {
        var result = new List<ObjectConfig>();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            foreach (var type in ObjectConfigLocator.TypesOf(assembly))
                if (ObjectConfigLocator.IsConcreteConfig(type))
                    result.Add(GetConfig(type));
        return result;
    }
}
