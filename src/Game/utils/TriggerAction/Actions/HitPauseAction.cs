using Brelt.Engine;
using Brelt.Engine.Timing;

namespace Utils.Triggers.Actions;

/// <summary>
/// Freezes the game for a few frames, the little stop that sells a hit: it holds the time scale at 0 and lets go on
/// the <c>_framesToPause</c>-th frame after the fire, giving back whatever the rest of the game asks for then (slow
/// motion, or a pause that began meanwhile). Its frames end the hold, so a pause whose component stops getting them
/// (disabled, deactivated, destroyed) ends at once, and a fire while it gets none does not pause: a frozen game would
/// never come back.
/// </summary>
public sealed class HitPauseAction : ActionBase
{
    private int _framesToPause = 5;

    [NonSerialized] private int _counter;
    [NonSerialized] private int _firedFrame = -1;
    [NonSerialized] private readonly TimeScaleHold _hold = new(0f);

    public override void Fire()
    {
        // No frames to stand still for is no pause, rather than one that never ends.
        if (!IsActiveAndEnabled || _framesToPause < 1)
            return;
        _hold.Hold();
        _counter = _framesToPause;
        _firedFrame = Clock.FrameCount;
    }

    protected override void OnFrame()
    {
        // The frame of the fire is not one of the paused frames, whichever phase the fire came from.
        if (Clock.FrameCount == _firedFrame)
            return;
        if (_counter == 1)
            _hold.Release();
        if (_counter > int.MinValue)
            _counter--;
    }

    protected override void OnDisable()
    {
        _counter = Math.Min(_counter, 0);
        _hold.Release();
    }
}
