using Brelt.Engine;
using Brelt.Engine.Assets;

namespace Quillmoor.Core.Runtime.Configs;

/// <summary>The framework's asset factory: loads one object by path from the resource store.</summary>
public abstract class AssetFactory
{
    /// <summary>The object at <paramref name="path"/> in the resource store, or null when there is none.</summary>
    public static EngineObject? GetInstance(string path) => Content.Load(path);
}
