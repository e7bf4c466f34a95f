using System.Collections;
using Brelt.Engine;
using Brelt.Engine.SceneManagement;
using Core.Loading.Operations;
using Main.Levels.Configuration;
using Quillmoor.Core.Runtime.Game;

namespace Core.Loading.Example;

/// <summary>
/// The second start operation: adds the game scene named by the level list, makes it active and starts it through the
/// game entry point on its root objects, which publishes the game context and loads the current level.
/// </summary>
public sealed class LoadingGameScene : LoadOperation
{
    protected override IEnumerator Run()
    {
        var load = new LoadingScene(LevelsConfig.Instance.GameSceneName);
        yield return load.Invoke();
        var scene = load.LoadedScene!;
        FindEnterPoint(scene).Init();
        RaiseSuccess();
    }

    /// <summary>The entry point on the first root object of <paramref name="scene"/> that carries one.</summary>
    public static GameEnterPoint FindEnterPoint(Scene scene)
    {
        foreach (var root in scene.RootObjects)
            if (root.IsAlive && root.GetComponent<GameEnterPoint>() is { } enterPoint)
                return enterPoint;
        throw new MissingObjectException($"The game scene '{scene.Name}' has no game entry point (GameEnterPoint) on a root object.");
    }
}
