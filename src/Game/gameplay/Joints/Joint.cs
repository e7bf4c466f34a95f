using System.Collections;
using System.Numerics;
using _Brelt.Scripts.Extensions;
using _Brelt.Scripts.GameplaySettings;
using Brelt.Engine;
using Brelt.Engine.Routines;

namespace _Brelt.Scripts.Joints;

/// <summary>A draggable joint: it returns to its first rest anchor when released and can follow its parent joint.</summary>
public class Joint : Behaviour
{
    private Transform[] _targets = [];
    [NonSerialized] private RoutineHandle _followRoutine;
    [NonSerialized] private RoutineHandle _alignToTargetRoutine;
    [NonSerialized] private Moving _settings = null!;

    /// <summary>The joint this one keeps its offset to while that parent is dragged; may be empty.</summary>
    public Joint? Parent { get; private set; }

    /// <summary>The rest anchors; the first is where the joint returns to.</summary>
    public IReadOnlyList<Transform> Targets => _targets;

    protected override void OnCreate() => _settings = Settings.Instance.Moving;

    /// <summary>The joint's position minus its farthest rest anchor's (ties keep the earlier anchor).</summary>
    public Vector3 GetLongestDirection()
    {
        var position = Transform.Position;
        var index = 0;
        var max = 0f;
        for (var i = 0; i < _targets.Length; i++)
        {
            var d = Vector3.DistanceSquared(position, _targets[i].Position);
            if (d > max)
            {
                max = d;
                index = i;
            }
        }
        return position - _targets[index].Position;
    }

    public float GetDistanceToTargets() => GetLongestDirection().Length();

    /// <summary>Glides back to the first anchor (z 0) over the reset duration of scaled time.</summary>
    public void AlignToTarget() => this.RestartRoutine(ref _alignToTargetRoutine, AlignRoutine());

    /// <summary>Stops the glide home, if one is running; the joint stays where it is.</summary>
    public void StopAlignToTarget() => this.TryStopRoutine(ref _alignToTargetRoutine);

    public void SetFollowParent(bool isFollow)
    {
        if (isFollow)
            this.RestartRoutine(ref _followRoutine, FollowRoutine());
        else
            this.TryStopRoutine(ref _followRoutine);
    }

    /// <summary>
    /// Makes the pooled bodies of the follow and return routines for <paramref name="joints"/> joints ahead of play:
    /// a joint runs at most one of each at a time, so touches then allocate nothing, the first one included.
    /// </summary>
    public static void PrepareRoutineBodies(int joints)
    {
        FollowBody.Prepare(joints);
        AlignBody.Prepare(joints);
    }

    private FollowBody FollowRoutine() => FollowBody.Rent(this);

    private AlignBody AlignRoutine() => AlignBody.Rent(this);

    /// <summary>A pooled body that runs on one joint.</summary>
    private abstract class JointBody<T> : PooledRoutine<T> where T : JointBody<T>, new()
    {
        protected Joint _joint = null!;

        public static T Rent(Joint joint)
        {
            var body = Rent();
            body._joint = joint;
            return body;
        }

        protected sealed override void Clear()
        {
            _joint = null!;
            ClearRun();
        }

        /// <summary>Puts the body's own run state back to its start.</summary>
        protected abstract void ClearRun();
    }

    /// <summary>Keeps the joint at the offset to its parent that it had when the routine started.</summary>
    private sealed class FollowBody : JointBody<FollowBody>
    {
        private Transform _parent = null!;
        private Vector3 _offset;
        private bool _started;

        public override bool MoveNext()
        {
            var t = _joint.Transform;
            if (!_started)
            {
                _parent = _joint.Parent!.Transform;
                _offset = t.Position - _parent.Position;
                _started = true;
            }
            t.Position = _parent.Position + _offset;
            return true;
        }

        protected override void ClearRun()
        {
            _parent = null!;
            _started = false;
        }
    }

    /// <summary>Glides the joint from where it is to its first anchor (z 0) over the reset duration of scaled time.</summary>
    private sealed class AlignBody : JointBody<AlignBody>
    {
        private Vector3 _start;
        private Vector3 _end;
        private float _duration;
        private float _t;
        private int _step;

        public override bool MoveNext()
        {
            var transform = _joint.Transform;
            var settings = _joint._settings;
            switch (_step)
            {
                case 0:
                    _start = transform.Position;
                    var anchor = _joint._targets[0].Position;
                    _end = new Vector3(anchor.X, anchor.Y, 0f);
                    _duration = settings.JointResetDuration;
                    _t = 0f;
                    break;
                case 1:
                    _t += Clock.DeltaTime;
                    break;
                default:
                    return false;
            }
            // The duration read at each step ends the glide; the one read at the start paces it.
            if (_t >= settings.JointResetDuration)
            {
                _step = 2;
                transform.Position = _end;
                return false;
            }
            transform.Position = Vector3.Lerp(_start, _end, MathX.Clamp01(_t / _duration));
            _step = 1;
            return true;
        }

        protected override void ClearRun() => _step = 0;
    }
}
