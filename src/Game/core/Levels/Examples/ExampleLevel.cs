using Brelt.Engine;
using EventSystem.Runtime.Core.Managers;

namespace Quillmoor.Core.Runtime.Levels.Examples;

/// <summary>The minimal level: it answers the start of the game with a log line.</summary>
public sealed class ExampleLevel : LevelBase
{
    // No container is kept: this registration lasts for the rest of the run, even after the level is gone.
    public override void Init() => EventManager.Add(GameStatesEM.StartGame, OnStartGame);

    private void OnStartGame() => Log.Info("Start game?");
}
