using System.Numerics;
using _Brelt.Scripts.Extensions;
using _Brelt.Scripts.GameplaySettings;
using Brelt.Engine;
using Brelt.Engine.Events;
using Brelt.Engine.Routines;
using Quillmoor.Modules.Sound.Runtime.Core;

namespace _Brelt.Scripts.Joints;

/// <summary>
/// Applies the drag to the joint nearest to the finger: its direct children keep their offset, and the move is
/// limited as soon as a joint of the chain is stretched too far from its anchors. Released joints glide home.
/// </summary>
public class JointsHandler : Behaviour
{
    private SceneObjectNotification? _onJointSelected;
    [NonSerialized] private Joint? _currentJoint;
    [NonSerialized] private Moving _settings = null!;
    [NonSerialized] private Vector3 _currentOffset;
    [NonSerialized] private RoutineHandle _alignJointToTargetRoutine;

    /// <summary>Every joint of the level, in the order that decides ties.</summary>
    public Joint[] Joints { get; private set; } = [];

    /// <summary>The joint picked at the start of the latest drag.</summary>
    public Joint? CurrentJoint => _currentJoint;

    public Vector3 CurrentOffset => _currentOffset;

    protected override void OnCreate()
    {
        _settings = Settings.Instance.Moving;
        // The level data is in place now; the follow and return routines of its joints are made while it loads.
        Joint.PrepareRoutineBodies(Joints.Length);
    }

    /// <summary>Picks the joint nearest to <paramref name="position"/> and makes its direct children follow it.</summary>
    public void StartMoving(Vector3 position)
    {
        _currentJoint = Joints.GetNearest(position);
        SoundPlayer.PlaySoundFx(SoundCues.Grab);
        _onJointSelected?.Raise(_currentJoint.SceneObject);
        foreach (var joint in Joints)
            if (ReferenceEquals(joint.Parent, _currentJoint))
                joint.SetFollowParent(true);
        this.TryStopRoutine(ref _alignJointToTargetRoutine);
        // A joint grabbed again while it glides home would be pulled back to its anchor every frame, ignoring
        // the finger, until the glide ends: the new drag takes over from wherever the joints are.
        _currentJoint.StopAlignToTarget();
        foreach (var joint in Joints)
            if (ReferenceEquals(joint.Parent, _currentJoint))
                joint.StopAlignToTarget();
    }

    /// <summary>Applies one frame's drag offset to the picked joint, within the stretch limit.</summary>
    public void SetOffset(Vector3 offset)
    {
        _currentOffset = offset;
        var current = _currentJoint;
        if (current is null)
            return;
        var t = current.Transform;
        if (!TryFindJointConstraint(out var limiting, out var direction))
        {
            t.Position += offset;
            return;
        }
        var s = direction with { Z = 0f };
        var r = s.Length();
        var sign = ReferenceEquals(limiting, current) ? 1f : -1f;
        if ((s + sign * offset).Length() < r)
        {
            t.Position += offset;
            return;
        }
        var p = t.Position;
        var c = p + s;
        var n = p + offset;
        t.Position = c + r * MathX.NormalizeOrZero(n - c);
    }

    /// <summary>Ends the drag: the children stop following and every moved joint returns to its anchor.</summary>
    public void StopMoving()
    {
        _currentOffset = Vector3.Zero;
        var current = _currentJoint;
        if (current is null)
            return;
        // Letting go is what slows the world down; the cue says so.
        SoundPlayer.PlaySoundFx(SoundCues.LetGo);
        foreach (var joint in Joints)
            if (ReferenceEquals(joint.Parent, current))
                joint.SetFollowParent(false);
        current.AlignToTarget();
        foreach (var joint in Joints)
            if (ReferenceEquals(joint.Parent, current))
                joint.AlignToTarget();
    }

    /// <summary>The most stretched joint at or beyond the limit (not counting the picked joint's children).</summary>
    public bool TryFindJointConstraint(out Joint? joint, out Vector3 direction)
    {
        joint = null;
        direction = default;
        var best = 0f;
        foreach (var j in Joints)
        {
            if (_currentJoint is not null && ReferenceEquals(j.Parent, _currentJoint))
                continue;
            var d = j.GetDistanceToTargets();
            if (d >= _settings.JointDistanceMax && d > best)
            {
                joint = j;
                best = d;
            }
        }
        if (joint is null)
            return false;
        direction = joint.GetLongestDirection();
        return true;
    }

    /// <summary>Authoring aid: fills the joint list with every active joint of the loaded scenes.</summary>
    public void Find()
    {
        var found = new List<Joint>();
        Scenes.FindAll(found);
        Joints = found.ToArray();
    }
}
