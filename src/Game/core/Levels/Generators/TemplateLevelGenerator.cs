using System.Collections;
using Brelt.Engine;
using Brelt.Engine.Assets;
using Core.Loading;
using Core.Loading.Operations;
using Main.Levels.Data;
using Main.Levels.Generators;

namespace Quillmoor.Core.Runtime.Levels.Generators;

/// <summary>
/// Builds a level by copying its template, "Levels/" + the data's template name, into the active scene. Cleaning
/// up removes the level with everything it was built with, also what it let go of in play (a dropped slipper now
/// at the scene's root), so nothing of one level is left to touch in the next.
/// </summary>
public sealed class TemplateLevelGenerator : LevelGenerator<ResourceNameLevelData>
{
    public const string ASSET_DIR = "Levels/";

    [NonSerialized] private readonly BuiltLevel _built = new();

    /// <summary>The level built last, until it is cleaned up.</summary>
    public LevelBase? CurrentLevel => _built.Level;

    protected override ILevelLoadAsyncOperation OnGenerated(ResourceNameLevelData data) => new LevelLoadAsyncOperation(Generating(data));

    protected override ILevelLoadAsyncOperation OnCleanUp() => new LevelLoadAsyncOperation(CleaningUp());

    private IEnumerator Generating(ResourceNameLevelData data)
    {
        var path = ASSET_DIR + data.TemplateName;
        var load = new LoadResourceLevelLoadAsync<LevelBase>(path);
        yield return load.Invoke();
        if (load.Asset is null)
            throw load.Error is { } error
                ? new InvalidOperationException($"The level template {path} could not be loaded: {error}", new AssetLoadException(ResourceStore.FileName(path), "", null, error))
                : new InvalidOperationException($"{path} is no level template: its root has no level component.");
        _built.Build(load.Asset);
    }

    /// <summary>
    /// Replaces the level on screen by a new copy of <paramref name="template"/> at once, within this frame and without
    /// the splash (the old one goes at the end of the frame, so no frame shows both or neither); its extras stay. For a
    /// level template changed on disk. Gives the new level, initialised.
    /// </summary>
    public LevelBase Rebuild(LevelBase template)
    {
        _built.Remove();
        return _built.Build(template);
    }

    private IEnumerator CleaningUp()
    {
        _built.Remove();
        yield break;
    }
}
