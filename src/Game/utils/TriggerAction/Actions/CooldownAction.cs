using Brelt.Engine.Timers;

namespace Utils.Triggers.Actions;

/// <summary>Fires its action, then ignores fires for <see cref="Delay"/> seconds of real time.</summary>
public sealed class CooldownAction : ActionBase
{
    public float Delay = 1f;

    [NonSerialized] public bool IsInCooldown;

    private ActionBase? _action;

    [NonSerialized] private IDisposable? _timer;

    public override void Fire()
    {
        if (IsInCooldown)
            return;
        FireRequired(_action, nameof(_action));
        IsInCooldown = true;
        _timer?.Dispose();
        _timer = FrameTimers.AfterRealSeconds(Delay, () =>
        {
            IsInCooldown = false;
            _timer = null;
        });
    }

    /// <summary>Ends the cooldown at once: the next fire goes through.</summary>
    public void ClearCooldown()
    {
        _timer?.Dispose();
        _timer = null;
        IsInCooldown = false;
    }

    protected override void OnDestroy() => ClearCooldown();
}
