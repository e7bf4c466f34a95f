using Brelt.Engine;
using Brelt.Engine.Assets;

namespace Quillmoor.Core.Runtime.Configs;

/// <summary>
/// An asset factory for assets of class <typeparamref name="T"/>: loads each class's asset once, under one lock
/// shared by every class of the factory, and caches it by class.
/// </summary>
public abstract class AssetFactory<T> : AssetFactory where T : EngineObject
{
    // The assets loaded in this run, by class; a new engine host loads its own from its own store.
    private sealed class Loaded
    {
        public readonly Dictionary<Type, T> ByType = new();
    }

    /// <summary>Guards loading; held for the whole of <see cref="CreateAndLoad(Type, string)"/>.</summary>
    protected static readonly object InstanceLock = new();

    /// <summary>
    /// The asset of <paramref name="type"/>: the cached one while it is alive, else the object at
    /// <paramref name="path"/>, which must be a <typeparamref name="T"/> ("Name ... is taken!" otherwise, or the
    /// could-not-be-loaded error when its file is broken).
    /// </summary>
    public static T CreateAndLoad(Type type, string path)
    {
        lock (InstanceLock)
        {
            var cache = RunScope.Current.Get<Loaded>().ByType;
            if (cache.TryGetValue(type, out var cached))
            {
                if (EngineObject.Exists(cached))
                    return cached;
                cache.Remove(type);
            }
            if (GetInstance(path) is not T asset)
                throw NotLoaded(type, path) ?? new InvalidOperationException("Name " + type.FullName + " is taken!");
            cache[type] = asset;
            return asset;
        }
    }

    /// <summary>The first object of class <typeparamref name="T"/> among the loaded assets, or null.</summary>
    public static T? GetInstance() => Content.FindLoaded<T>();
}
