using Brelt.Engine;
using Quillmoor.Core.Runtime.Levels;

namespace Quillmoor.Core.Runtime.Game;

/// <summary>The game scene's start, called once the scene is in: the game context is wired, then the current level loads.</summary>
public sealed class GameEnterPoint : Behaviour
{
    private GameContext? _gameContext;

    public void Init()
    {
        this.Required(_gameContext, "game entry point", nameof(_gameContext), "game scene").Init();
        LevelManager.RestartLevel();
    }
}
