using System.Numerics;
using _Brelt.Scripts.Extensions.Data;
using Brelt.Engine;

namespace _Brelt.Scripts.Extensions;

// The pooled bodies behind the starters of TransformExtensions. Each reads the move's fields exactly where the
// routines of the same names there do (at the start or every step), and touches nothing of itself after calling
// the end action, which may stop its routine and start the next move on this very body.

/// <summary>A pooled body that runs on one transform with the settings of one move.</summary>
internal abstract class TransformBody<T> : PooledRoutine<T> where T : TransformBody<T>, new()
{
    protected Transform _transform = null!;
    protected MoveInfo _info = null!;

    public static T Rent(Transform transform, MoveInfo info)
    {
        var body = Rent();
        body._transform = transform;
        body._info = info;
        return body;
    }

    protected sealed override void Clear()
    {
        _transform = null!;
        _info = null!;
        ClearRun();
    }

    /// <summary>Puts the body's own run state back to its start.</summary>
    protected abstract void ClearRun();
}

/// <summary>
/// Moves to <see cref="MoveInfo.EndPoint"/> over a duration or at a speed, or onto <see cref="MoveInfo.Target"/> over
/// <see cref="MoveInfo.Duration"/>, following it as it moves.
/// </summary>
internal sealed class MoveBody : TransformBody<MoveBody>
{
    private bool _follow;
    private Vector3 _start;
    private Vector3 _end;
    private float _duration;
    private float _elapsed;
    private int _step;

    public static MoveBody ToPoint(Transform transform, MoveInfo info) => Rent(transform, info, follow: false);

    public static MoveBody ToTarget(Transform transform, MoveInfo info) => Rent(transform, info, follow: true);

    private static MoveBody Rent(Transform transform, MoveInfo info, bool follow)
    {
        var body = Rent(transform, info);
        body._follow = follow;
        return body;
    }

    public override bool MoveNext()
    {
        switch (_step)
        {
            case 0:
                _start = _transform.Position;
                if (_follow)
                {
                    _duration = _info.Duration;
                }
                else
                {
                    _end = _info.EndPoint;
                    _duration = _info.ByDuration ? _info.Duration : Vector3.Distance(_start, _end) / _info.Speed;
                }
                _elapsed = 0f;
                break;
            case 1:
                _elapsed += Clock.DeltaTime;
                break;
            default:
                return false;
        }
        // Written as "not less than" so a duration that is not a number (0 / 0) completes at once.
        if (_elapsed < _duration)
        {
            var f = _elapsed / _duration;
            var k = f * TransformExtensions.EaseOf(_info, _transform).Evaluate(f);
            _transform.Position = _start + (End() - _start) * k;
            _step = 1;
            return true;
        }
        _step = 2;
        _transform.Position = End();
        _info.OnEndAction?.Invoke();
        return false;
    }

    // A followed target is read at every step.
    private Vector3 End() => _follow ? TransformExtensions.TargetOf(_info, _transform).Position : _end;

    protected override void ClearRun() => _step = 0;
}

/// <summary>Each frame, blends the rotation toward the direction moved in since the last frame; never ends by itself.</summary>
internal sealed class RotateTowardsMovementBody : TransformBody<RotateTowardsMovementBody>
{
    private Vector3 _previous;
    private bool _started;

    public override bool MoveNext()
    {
        if (!_started)
        {
            _started = true;
            _previous = _transform.Position;
        }
        var position = _transform.Position;
        var delta = position - _previous;
        if (!MathX.IsZero(delta))
        {
            var look = MathX.LookRotation(delta, Vector3.UnitY);
            _transform.Rotation = MathX.NLerp(_transform.Rotation, look, Clock.DeltaTime * _info.RotateTowardsSpeed);
        }
        _previous = position;
        return true;
    }

    protected override void ClearRun() => _started = false;
}

/// <summary>Turns to face <see cref="MoveInfo.LookAtPoint"/> at <see cref="MoveInfo.RotateLookAtSpeed"/> degrees per second.</summary>
internal sealed class RotateToPointBody : TransformBody<RotateToPointBody>
{
    private Quaternion _from;
    private Quaternion _to;
    private float _duration;
    private float _elapsed;
    private int _step;

    public override bool MoveNext()
    {
        switch (_step)
        {
            case 0:
                _from = _transform.Rotation;
                var direction = MathX.NormalizeOrZero(_info.LookAtPoint - _transform.Position);
                _to = MathX.LookRotation(direction, Vector3.UnitY);
                _duration = MathX.Angle(direction, _transform.Forward) / _info.RotateLookAtSpeed;
                _elapsed = 0f;
                break;
            case 1:
                _elapsed += Clock.DeltaTime;
                break;
            default:
                return false;
        }
        if (_elapsed < _duration)
        {
            _transform.Rotation = MathX.Slerp(_from, _to, _elapsed / _duration);
            _step = 1;
            return true;
        }
        _step = 2;
        _transform.Rotation = _to;
        _info.OnEndAction?.Invoke();
        return false;
    }

    protected override void ClearRun() => _step = 0;
}
