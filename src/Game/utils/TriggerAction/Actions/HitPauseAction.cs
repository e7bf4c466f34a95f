using Brelt.Engine;

namespace Utils.Triggers.Actions;

/// <summary>
/// Freezes the game for a few frames, the little stop that sells a hit: the time scale goes to 0 and comes back to
/// normal (1, not any slow motion it interrupted) on the <c>_framesToPause</c>-th frame after the fire. Its frames
/// end the pause, so a pause whose component stops getting them (disabled, deactivated, destroyed) ends at once, and
/// a fire while it gets none does not pause: a frozen game would never come back.
/// </summary>
public sealed class HitPauseAction : ActionBase
{
    private int _framesToPause = 5;

    [NonSerialized] private int _counter;
    [NonSerialized] private int _firedFrame = -1;

    public override void Fire()
    {
        if (!IsActiveAndEnabled)
            return;
        Clock.TimeScale = 0f;
        _counter = _framesToPause;
        _firedFrame = Clock.FrameCount;
    }

    protected override void OnFrame()
    {
        // The frame of the fire is not one of the paused frames, whichever phase the fire came from.
        if (Clock.FrameCount == _firedFrame)
            return;
        if (_counter == 1)
            Clock.TimeScale = 1f;
        if (_counter > int.MinValue)
            _counter--;
    }

    protected override void OnDisable()
    {
        if (_counter < 1)
            return;
        _counter = 0;
        Clock.TimeScale = 1f;
    }
}
