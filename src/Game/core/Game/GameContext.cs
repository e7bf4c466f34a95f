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
        var currency = Required(EarnedCurrency, nameof(EarnedCurrency));
        var manager = Required(GameStatesManager, nameof(GameStatesManager));
        Instance = this;
        manager.Init(currency);
    }

    private T Required<T>(T? reference, string field) where T : EngineObject =>
        EngineObject.Exists(reference) ? reference! : throw new MissingObjectException($"The game context on '{Name}' has no {field}: set it in the game scene.");
}
