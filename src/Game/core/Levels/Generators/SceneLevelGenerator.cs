using System.Collections;
using Brelt.Engine;
using Brelt.Engine.SceneManagement;
using Core.Loading;
using Core.Loading.Operations;
using Main.Levels.Data;
using Main.Levels.Generators;

namespace Quillmoor.Core.Runtime.Levels.Generators;

/// <summary>
/// Builds a level that is a scene of its own: a loaded scene whose name begins with "Level" is taken as it is,
/// otherwise the data's scene is added. So no other scene's name (the game's, the interface's) may begin with it.
/// </summary>
public sealed class SceneLevelGenerator : LevelGenerator<SceneLevelData>
{
    public const string LEVEL_NAME = "Level";

    protected override ILevelLoadAsyncOperation OnGenerated(SceneLevelData data) => new LevelLoadAsyncOperation(Generating(data));

    protected override ILevelLoadAsyncOperation OnCleanUp() => new LevelLoadAsyncOperation(CleaningUp());

    private static IEnumerator Generating(SceneLevelData data)
    {
        var scene = FindLevelScene();
        if (scene is null)
        {
            var loading = new LoadingScene(data.BuildIndex);
            yield return loading.Invoke();
            scene = loading.LoadedScene!;
        }
        EngineHost.Current.Scenes.SetActiveScene(scene);
        FirstLevelOnRoots(scene).Init();
    }

    private static IEnumerator CleaningUp()
    {
        // With no level scene loaded there is nothing to wait for.
        if (FindLevelScene() is not { } scene)
            yield break;
        yield return EngineHost.Current.Scenes.UnloadSceneAsync(scene);
    }

    /// <summary>The first loaded scene, in the engine's order, whose name trimmed of white space begins with "Level".</summary>
    public static Scene? FindLevelScene()
    {
        var scenes = EngineHost.Current.Scenes;
        for (var i = 0; i < scenes.LoadedCount; i++)
            if (scenes.GetLoaded(i).Name.Trim().StartsWith(LEVEL_NAME, StringComparison.Ordinal))
                return scenes.GetLoaded(i);
        return null;
    }

    private static LevelBase FirstLevelOnRoots(Scene scene)
    {
        foreach (var root in scene.RootObjects)
            if (root.IsAlive && root.GetComponent<LevelBase>() is { } level)
                return level;
        throw new MissingObjectException($"The level scene '{scene.Name}' has no level component on a root object.");
    }
}
