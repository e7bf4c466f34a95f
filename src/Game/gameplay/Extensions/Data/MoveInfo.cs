using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.Animation;

namespace _Brelt.Scripts.Extensions.Data;

/// <summary>
/// One scripted move or turn, filled by its owner before each use and often reused. A running routine reads
/// some fields when it starts and others at every step, so changes made while it runs can reach it.
/// Runtime state only: never stored with a level, and a template copy of its owner makes its own.
/// </summary>
public sealed class MoveInfo
{
    /// <summary>World position that <see cref="TransformExtensions.MoveToPoint"/> moves to; read at the start.</summary>
    public Vector3 EndPoint;

    /// <summary>Transform whose current world position <see cref="TransformExtensions.MoveToTransform"/> follows; read every step.</summary>
    public Transform? Target;

    /// <summary>World point that <see cref="TransformExtensions.RotateToPoint"/> turns to face; read at the start.</summary>
    public Vector3 LookAtPoint;

    /// <summary>World units per second for a move to a point when <see cref="ByDuration"/> is false.</summary>
    public float Speed;

    /// <summary>Seconds of scaled time for a move to a point by duration, and always for a move to a transform.</summary>
    public float Duration;

    public bool ByDuration;

    /// <summary>Per second: how fast a turn along the travel closes in on the direction of travel.</summary>
    public float RotateTowardsSpeed;

    /// <summary>Degrees per second of a turn to a point.</summary>
    public float RotateLookAtSpeed;

    /// <summary>Factor on the move's progress, evaluated at the progress (0..1); read every step. Required for moves.</summary>
    public Curve? Ease;

    /// <summary>Called once when a move or a turn to a point completes; never when it is stopped or fails.</summary>
    public Action? OnEndAction;
}
