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
/// The routine belongs to <c>routineHolder</c>: it ends when that object is deactivated or destroyed.
/// </summary>
public static class TransformExtensions
{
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
    public static IEnumerator MoveToPointRoutine(Transform transform, MoveInfo moveInfo)
    {
        var start = transform.Position;
        var end = moveInfo.EndPoint;
        var duration = moveInfo.ByDuration ? moveInfo.Duration : Vector3.Distance(start, end) / moveInfo.Speed;
        var elapsed = 0f;
        // Written as "not less than" so a duration that is not a number (0 / 0) completes at once.
        while (elapsed < duration)
        {
            var f = elapsed / duration;
            var k = f * EaseOf(moveInfo, transform).Evaluate(f);
            transform.Position = start + (end - start) * k;
            yield return null;
            elapsed += Clock.DeltaTime;
        }
        transform.Position = end;
        moveInfo.OnEndAction?.Invoke();
    }

    /// <summary>Moves onto <see cref="MoveInfo.Target"/> over <see cref="MoveInfo.Duration"/>, following it if it moves.</summary>
    public static IEnumerator MoveToTransformRoutine(Transform transform, MoveInfo moveInfo)
    {
        var start = transform.Position;
        var duration = moveInfo.Duration;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            var f = elapsed / duration;
            var k = f * EaseOf(moveInfo, transform).Evaluate(f);
            transform.Position = start + (TargetOf(moveInfo, transform).Position - start) * k;
            yield return null;
            elapsed += Clock.DeltaTime;
        }
        transform.Position = TargetOf(moveInfo, transform).Position;
        moveInfo.OnEndAction?.Invoke();
    }

    /// <summary>Each frame, blends the rotation toward the direction the transform moved in since the last frame.</summary>
    public static IEnumerator RotateTowardsMovementRoutine(Transform transform, MoveInfo moveInfo)
    {
        var previous = transform.Position;
        while (true)
        {
            var position = transform.Position;
            var delta = position - previous;
            if (!MathX.IsZero(delta))
            {
                var look = MathX.LookRotation(delta, Vector3.UnitY);
                transform.Rotation = MathX.NLerp(transform.Rotation, look, Clock.DeltaTime * moveInfo.RotateTowardsSpeed);
            }
            previous = position;
            yield return null;
        }
    }

    /// <summary>Turns to face <see cref="MoveInfo.LookAtPoint"/> at <see cref="MoveInfo.RotateLookAtSpeed"/> degrees per second.</summary>
    public static IEnumerator RotateToPointRoutine(Transform transform, MoveInfo moveInfo)
    {
        var from = transform.Rotation;
        var direction = MathX.NormalizeOrZero(moveInfo.LookAtPoint - transform.Position);
        var to = MathX.LookRotation(direction, Vector3.UnitY);
        var duration = MathX.Angle(direction, transform.Forward) / moveInfo.RotateLookAtSpeed;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            transform.Rotation = MathX.Slerp(from, to, elapsed / duration);
            yield return null;
            elapsed += Clock.DeltaTime;
        }
        transform.Rotation = to;
        moveInfo.OnEndAction?.Invoke();
    }

    private static RoutineHandle Start(Transform transform, Behaviour routineHolder, MoveInfo moveInfo, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(routineHolder);
        ArgumentNullException.ThrowIfNull(moveInfo);
        return routineHolder.StartRoutine(routine);
    }

    private static Curve EaseOf(MoveInfo moveInfo, Transform transform) =>
        moveInfo.Ease ?? throw new InvalidOperationException($"The move of '{transform.Name}' has no easing curve (MoveInfo.Ease is empty).");

    private static Transform TargetOf(MoveInfo moveInfo, Transform transform) =>
        EngineObject.Exists(moveInfo.Target)
            ? moveInfo.Target!
            : throw new InvalidOperationException($"The move of '{transform.Name}' has no target transform (MoveInfo.Target is empty or destroyed).");
}
