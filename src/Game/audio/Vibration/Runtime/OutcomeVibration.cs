/*
 * Listens for the win and fail game-state events while enabled and passes the matching strength to
 * VibrationManager, which forwards it to the configured service.
 */
using System.Diagnostics.CodeAnalysis;
using Brelt.Engine;
using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;

namespace Quillmoor.Modules.Vibration.Runtime;

/// <summary>A haptic at the end of each level while enabled: one strength for a win, another for a loss.</summary>
[SuppressMessage("Design", "CA1001", Justification = "Its subscriptions end in OnDisable, which the scene runs before it destroys the component.")]
public sealed class OutcomeVibration : Behaviour
{
    private VibrationType _onWin = VibrationType.Medium;
    private VibrationType _onFail = VibrationType.Hard;
    [NonSerialized] private EventDisposal _dispose = new();

    protected override void OnEnable()
    {
        // GameStatesManager raises these events before it requests the delayed popup, so the
        // haptic precedes the popup. Nothing here filters repeats: a second win event vibrates
        // again.
        EventManager.Add(GameStatesEM.OnWin, Won).AddTo(_dispose);
        EventManager.Add(GameStatesEM.OnFail, Failed).AddTo(_dispose);
    }

    protected override void OnDisable() => _dispose.Dispose();

    private void Won() => VibrationManager.Vibrate(_onWin);

    private void Failed() => VibrationManager.Vibrate(_onFail);
}
