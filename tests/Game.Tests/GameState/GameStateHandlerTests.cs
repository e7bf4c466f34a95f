/*
 * Raises the start and end events through the static event manager and records what a
 * GameStateHandler passes on, including raises that repeat the current state and one that comes
 * after its destruction.
 */
using Brelt.Engine;
using Brelt.Game.Tests.Meta;
using EventSystem.Runtime.Core.Managers;
using Quillmoor.Core.Runtime.Game;

namespace Brelt.Game.Tests.GameState;

public sealed class GameStateHandlerTests
{
    [Fact]
    public void StartAndEnd_AreNotGuarded_EveryRaiseIsHeard_UntilTheHandlerIsDestroyed()
    {
        using var w = new MetaWorld();
        var handler = new SceneObject("Game State").AddComponent<GameStateHandler>();
        var heard = new List<string>();
        // Each entry stores IsStarted as seen inside the callback, which proves that the flag
        // changes before the event goes out.
        handler.Started += () => heard.Add($"started {handler.IsStarted}");
        handler.Ended += () => heard.Add($"ended {handler.IsStarted}");

        EventManager.Invoke(GameStatesEM.StartGame);
        EventManager.Invoke(GameStatesEM.StartGame);
        EventManager.Invoke(GameStatesEM.EndGame);
        EventManager.Invoke(GameStatesEM.EndGame);
        EngineObject.Destroy(handler.SceneObject);
        // The frame lets the destruction finish before the last raise, which must leave no entry
        // and keep IsStarted false.
        w.Host.Step();
        EventManager.Invoke(GameStatesEM.StartGame);

        Assert.Equal(["started True", "started True", "ended False", "ended False"], heard);
        Assert.False(handler.IsStarted);
        Assert.False(handler.IsPaused);
    }
}
