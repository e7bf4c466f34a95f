namespace Brelt.Engine.Tweening;

/// <summary>Which clock drives a tween or a timer.</summary>
public enum TweenClock
{
    /// <summary>Scaled game time: slows with the global time scale and stops at 0 (the default).</summary>
    Scaled,

    /// <summary>Real time: the unscaled frame time, independent of the time scale.</summary>
    Real,
}
