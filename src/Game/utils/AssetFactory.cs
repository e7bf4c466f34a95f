using Brelt.Engine;
using Brelt.Engine.Assets;

namespace Quillmoor.Core.Runtime.Configs;

/// <summary>The framework's asset factory: loads one object by path from the resource store.</summary>
public abstract class AssetFactory
{
    /// <summary>The object at <paramref name="path"/> in the resource store, or null when there is none.</summary>
    public static EngineObject? GetInstance(string path) => Content.Load(path);

    /// <summary>
    /// The error to raise when the asset of <paramref name="type"/> at <paramref name="path"/> was not had because its
    /// file failed to load, or null when it is missing or of another kind. The file's own error was logged by the
    /// store when it failed; this one names the asset for each reader that needed it.
    /// </summary>
    internal static InvalidOperationException? NotLoaded(Type type, string path) =>
        Content.Store.LoadError(path) is null
            ? null
            : new InvalidOperationException(
                $"The configuration {type.FullName} could not be loaded: {ResourceStore.FileName(ResourceStore.Normalize(path))} has errors (reported when it was read).",
                Cause(ResourceStore.FileName(ResourceStore.Normalize(path)), Content.Store.LoadError(path)!));

    /// <summary>The failure the store reported, as the cause of the reader's error (the store's text names the file already).</summary>
    private static AssetLoadException Cause(string file, string reported) =>
        new(file, "", null, reported.StartsWith(file + ": ", StringComparison.Ordinal) ? reported[(file.Length + 2)..] : reported);
}
