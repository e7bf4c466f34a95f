namespace Brelt.Engine.Tweening;

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopKind
{
    /// <summary>Every loop jumps back to the start value and plays forward again.</summary>
    Restart,

    /// <summary>Loops alternate direction: forward, then backward to the start value, then forward again.</summary>
    BackAndForth,
}
