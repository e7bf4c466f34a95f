using System.Reactive.Disposables;
using Brelt.Engine.Timers;

namespace Utils.Triggers.Actions;

/// <summary>Fires its action <c>_delay</c> seconds of real time after each fire; pending fires die with the component.</summary>
public sealed class DelayedAction : ActionBase
{
    private float _delay = 1f;
    private ActionBase? _action;

    [NonSerialized] private CompositeDisposable? _timers;

    public override void Fire()
    {
        var action = Require(_action, nameof(_action));
        var timers = _timers ??= new CompositeDisposable();
        IDisposable? timer = null;
        timer = FrameTimers.AfterRealSeconds(_delay, () =>
        {
            timers.Remove(timer!);
            action.Fire();
        });
        timers.Add(timer);
    }

    protected override void OnDestroy()
    {
        _timers?.Dispose();
        _timers = null;
    }
}
