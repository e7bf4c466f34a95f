using System.Collections;
using System.Numerics;
using _Brelt.Scripts.Extensions.Data;
using Brelt.Engine;
using Brelt.Engine.Animation;
using Brelt.Engine.Routines;

namespace _Brelt.Scripts.Extensions;

/// <summary>
/// Routines that move and turn a transform over several frames in scaled time. Each starter runs the routine's
/// first step before it returns, so a zero-length move completes (and calls its end action) inside the call.
/// The routine belongs to <c>routineHolder</c>: it ends when that object is deactivated or destroyed. The bodies
/// are pooled, so starting a move allocates nothing; one that is never started is simply dropped.
/// </summary>
public static class TransformExtensions
{
    /// <summary>How many bodies of each kind <see cref="PrepareRoutineBodies"/> keeps ready (twice as many moves: both kinds share one body).</summary>
    private const int PreparedBodies = 8;

    /// <summary>
    /// Makes the pooled bodies of the moves, turns and delayed calls ahead of play, for a level's objects to call
    /// while it loads: the first move of an object then allocates nothing either.
    /// </summary>
    public static void PrepareRoutineBodies()
    {
        MoveBody.Prepare(2 * PreparedBodies);
        RotateTowardsMovementBody.Prepare(PreparedBodies);
        RotateToPointBody.Prepare(PreparedBodies);
        DelayBody.Prepare(PreparedBodies);
    }

    public static RoutineHandle MoveToPoint(this Transform transform, Behaviour routineHolder, MoveInfo moveInfo) =>
        Start(transform, routineHolder, moveInfo, MoveToPointRoutine(transform, moveInfo));

    public static RoutineHandle MoveToTransform(this Transform transform, Behaviour routineHolder, MoveInfo moveInfo) =>
        Start(transform, routineHolder, moveInfo, MoveToTransformRoutine(transform, moveInfo));

    /// <summary>Turns the transform along its travel until the returned routine is stopped.</summary>
    public static RoutineHandle RotateTowardsMovement(this Transform transform, Behaviour routineHolder, MoveInfo moveInfo) =>
        Start(transform, routineHolder, moveInfo, RotateTowardsMovementRoutine(transform, moveInfo));

    public static RoutineHandle RotateToPoint(this Transform transform, Behaviour routineHolder, MoveInfo moveInfo) =>
        Start(transform, routineHolder, moveInfo, RotateToPointRoutine(transform, moveInfo));

    /// <summary>Moves to <see cref="MoveInfo.EndPoint"/> over <see cref="MoveInfo.Duration"/>, or at <see cref="MoveInfo.Speed"/>.</summary>
    public static IEnumerator MoveToPointRoutine(Transform transform, MoveInfo moveInfo) => MoveBody.ToPoint(transform, moveInfo);

    /// <summary>Moves onto <see cref="MoveInfo.Target"/> over <see cref="MoveInfo.Duration"/>, following it if it moves.</summary>
    public static IEnumerator MoveToTransformRoutine(Transform transform, MoveInfo moveInfo) => MoveBody.ToTarget(transform, moveInfo);

    /// <summary>Each frame, blends the rotation toward the direction the transform moved in since the last frame.</summary>
    public static IEnumerator RotateTowardsMovementRoutine(Transform transform, MoveInfo moveInfo) => RotateTowardsMovementBody.Rent(transform, moveInfo);

    /// <summary>Turns to face <see cref="MoveInfo.LookAtPoint"/> at <see cref="MoveInfo.RotateLookAtSpeed"/> degrees per second.</summary>
    public static IEnumerator RotateToPointRoutine(Transform transform, MoveInfo moveInfo) => RotateToPointBody.Rent(transform, moveInfo);

    private static RoutineHandle Start(Transform transform, Behaviour routineHolder, MoveInfo moveInfo, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(routineHolder);
        ArgumentNullException.ThrowIfNull(moveInfo);
        return routineHolder.StartRoutine(routine);
    }

    internal static Curve EaseOf(MoveInfo moveInfo, Transform transform) =>
        moveInfo.Ease ?? throw new InvalidOperationException($"The move of '{transform.Name}' has no easing curve (MoveInfo.Ease is empty).");

    internal static Transform TargetOf(MoveInfo moveInfo, Transform transform) =>
        EngineObject.Exists(moveInfo.Target)
            ? moveInfo.Target!
            : throw new InvalidOperationException($"The move of '{transform.Name}' has no target transform (MoveInfo.Target is empty or destroyed).");
}
