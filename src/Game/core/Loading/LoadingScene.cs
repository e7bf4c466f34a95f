using System.Collections;
using Brelt.Engine;
using Brelt.Engine.SceneManagement;
using Core.Loading.Operations;

namespace Core.Loading;

/// <summary>
/// Adds a scene beside the loaded ones, by name or by build index, and makes it the active scene (new objects are
/// created in it). A scene that is loaded already is taken as it is, never loaded twice.
/// </summary>
public sealed class LoadingScene : LoadOperation
{
    private readonly string _sceneName = "";
    private readonly int _buildIndex = -1;

    /// <summary>Adds the scene called <paramref name="sceneName"/> (it must be in the build list unless it is loaded).</summary>
    public LoadingScene(string sceneName)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        _sceneName = sceneName;
    }

    /// <summary>Adds the scene at <paramref name="buildIndex"/> of the build list; -1 is not an index (it means by name).</summary>
    public LoadingScene(int buildIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(buildIndex);
        _buildIndex = buildIndex;
    }

    /// <summary>The scene that was added or found; set once the routine has ended.</summary>
    public Scene? LoadedScene { get; private set; }

    private bool ByName => _buildIndex == -1;

    protected override IEnumerator Run()
    {
        var scenes = EngineHost.Current.Scenes;
        var scene = ByName ? scenes.GetLoadedByName(_sceneName) : LoadedWithIndex(scenes);
        if (scene is null)
        {
            var load = ByName
                ? scenes.LoadSceneAsync(_sceneName, LoadSceneMode.Additive)
                : scenes.LoadSceneAsync(_buildIndex, LoadSceneMode.Additive);
            while (!load.IsDone)
                yield return null;
            if (load.Error is { } error)
                throw new InvalidOperationException($"The scene {Describe()} could not be added: {error.Message}", error);
            scene = load.Scene ?? throw new InvalidOperationException($"The scene {Describe()} was loaded but is not there.");
        }
        scenes.SetActiveScene(scene);
        LoadedScene = scene;
        RaiseSuccess();
    }

    private Scene? LoadedWithIndex(SceneManagerCore scenes)
    {
        for (var i = 0; i < scenes.LoadedCount; i++)
            if (scenes.GetLoaded(i).BuildIndex == _buildIndex)
                return scenes.GetLoaded(i);
        return null;
    }

    private string Describe() => ByName ? $"'{_sceneName}'" : $"at build index {_buildIndex}";
}
