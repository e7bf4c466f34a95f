using Brelt.Engine;
using Core.Game;

namespace Quillmoor.Core.Runtime.Game;

/// <summary>The game scene's context: the counter of coins earned in a level and the game-state manager it wires.</summary>
public sealed class GameContext : Behaviour
{
    public InGameEarnedCurrency? EarnedCurrency;

    public GameStatesManager? GameStatesManager;

    /// <summary>The context last initialised; never cleared (test with the engine's null test).</summary>
    public static GameContext? Instance { get; private set; }

    /// <summary>Publishes this context and subscribes the game-state manager to the main events.</summary>
    public void Init()
    {
        var currency = this.Required(EarnedCurrency, "game context", nameof(EarnedCurrency), "game scene");
        var manager = this.Required(GameStatesManager, "game context", nameof(GameStatesManager), "game scene");
        Instance = this;
        manager.Init(currency);
    }
}
