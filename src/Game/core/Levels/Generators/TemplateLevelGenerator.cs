using System.Collections;
using Brelt.Engine;
using Core.Loading;
using Core.Loading.Operations;
using Main.Levels.Data;
using Main.Levels.Generators;

namespace Quillmoor.Core.Runtime.Levels.Generators;

/// <summary>Builds a level by copying its template, "Levels/" + the data's template name, into the active scene.</summary>
public sealed class TemplateLevelGenerator : LevelGenerator<ResourceNameLevelData>
{
    public const string ASSET_DIR = "Levels/";

    [NonSerialized] private LevelBase? _currentLevel;

    /// <summary>The level built last, until it is cleaned up.</summary>
    public LevelBase? CurrentLevel => _currentLevel;

    protected override ILevelLoadAsyncOperation OnGenerated(ResourceNameLevelData data) => new LevelLoadAsyncOperation(Generating(data));

    protected override ILevelLoadAsyncOperation OnCleanUp() => new LevelLoadAsyncOperation(CleaningUp());

    private IEnumerator Generating(ResourceNameLevelData data)
    {
        var path = ASSET_DIR + data.TemplateName;
        var load = new LoadResourceLevelLoadAsync<LevelBase>(path);
        yield return load.Invoke();
        if (load.Asset is null)
            throw new InvalidOperationException(load.Error is { } error
                ? $"The level template {path} could not be loaded: {error}"
                : $"{path} is no level template: its root has no level component.");
        _currentLevel = SceneObject.Instantiate(load.Asset);
        _currentLevel.Init();
    }

    private IEnumerator CleaningUp()
    {
        // The engine removes the object at the end of this frame.
        if (EngineObject.Exists(_currentLevel))
            EngineObject.Destroy(_currentLevel!.SceneObject);
        _currentLevel = null;
        yield break;
    }
}
