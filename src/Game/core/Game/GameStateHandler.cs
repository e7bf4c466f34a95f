using System.Diagnostics.CodeAnalysis;
using Brelt.Engine;
using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;

namespace Quillmoor.Core.Runtime.Game;

/// <summary>
/// Whether a level is running, from the start-game and end-game events, and whether the game is paused. The
/// transitions are not guarded: a second start-game event raises <see cref="Started"/> again.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "Its subscriptions end in OnDestroy, the release the scene drives.")]
public sealed class GameStateHandler : Behaviour
{
    [NonSerialized] private EventDisposal _dispose = new();

    /// <summary>A level is running.</summary>
    public bool IsStarted { get; set; }

    /// <summary>Changed only by the older game controller.</summary>
    public bool IsPaused { get; set; }

    /// <summary>Raised after <see cref="IsStarted"/> became true.</summary>
    public event Action? Started;

    /// <summary>Raised after <see cref="IsStarted"/> became false.</summary>
    public event Action? Ended;

    protected override void OnCreate()
    {
        EventManager.Add(GameStatesEM.StartGame, OnGameStarted).AddTo(_dispose);
        EventManager.Add(GameStatesEM.EndGame, OnGameEnded).AddTo(_dispose);
    }

    public void OnGameStarted()
    {
        IsStarted = true;
        Started?.Invoke();
    }

    public void OnGameEnded()
    {
        IsStarted = false;
        Ended?.Invoke();
    }

    protected override void OnDestroy() => _dispose.Dispose();
}
