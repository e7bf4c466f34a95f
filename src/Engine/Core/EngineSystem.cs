namespace Brelt.Engine;

/// <summary>
/// A facility plugged into the frame loop (physics, tweens, timers, animation, UI, rendering). Each method
/// runs at its phase of every frame, for every system in the order they were added:
/// input sampled → <see cref="OnPointerEvents"/> → scene loads → asset loads → per physics step: physics-step calls, then
/// <see cref="OnPhysicsStep"/> → first-frame calls → per-frame calls → routines → <see cref="OnAfterRoutines"/>
/// → <see cref="OnAnimate"/> → late per-frame calls → <see cref="OnAfterLateFrame"/> → destructions →
/// <see cref="OnDraw"/> (windowed hosts only).
/// </summary>
public abstract class EngineSystem
{
    public EngineHost Host { get; internal set; } = null!;

    protected internal virtual void OnAttached() { }
    protected internal virtual void OnPointerEvents() { }
    protected internal virtual void OnPhysicsStep(float fixedDelta) { }
    protected internal virtual void OnAfterRoutines() { }
    protected internal virtual void OnAnimate() { }
    protected internal virtual void OnAfterLateFrame() { }
    protected internal virtual void OnDraw() { }
    protected internal virtual void OnShutdown() { }
}
