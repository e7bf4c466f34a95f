using Brelt.Engine;
using Quillmoor.Core.Runtime.Levels;

namespace Quillmoor.Core.Runtime.Game;

/// <summary>The game scene's start, called once the scene is in: the game context is wired, then the current level loads.</summary>
public sealed class GameEnterPoint : Behaviour
{
    private GameContext? _gameContext;

    public void Init()
    {
        var context = EngineObject.Exists(_gameContext)
            ? _gameContext!
            : throw new MissingObjectException($"The game entry point on '{Name}' has no game context: set its _gameContext in the game scene.");
        context.Init();
        LevelManager.RestartLevel();
    }
}
