using System.Reactive.Disposables;
using Brelt.Engine;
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
            // The target may have been destroyed while the delay ran: a destroyed action fires nothing.
            if (Exists(action))
                action.Fire();
            else
                Log.Warning($"{GetType().Name} on '{SceneObject.Name}': {nameof(_action)} was destroyed during the delay, so nothing fired.", this);
        });
        timers.Add(timer);
    }

    protected override void OnDestroy()
    {
        _timers?.Dispose();
        _timers = null;
    }
}
