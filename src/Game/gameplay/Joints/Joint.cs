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

    public void SetFollowParent(bool isFollow)
    {
        if (isFollow)
            this.RestartRoutine(ref _followRoutine, FollowRoutine());
        else
            this.TryStopRoutine(ref _followRoutine);
    }

    private IEnumerator FollowRoutine()
    {
        var parent = Parent!.Transform;
        var offset = Transform.Position - parent.Position;
        while (true)
        {
            Transform.Position = parent.Position + offset;
            yield return null;
        }
    }

    private IEnumerator AlignRoutine()
    {
        var start = Transform.Position;
        var anchor = _targets[0].Position;
        var end = new Vector3(anchor.X, anchor.Y, 0f);
        var duration = _settings.JointResetDuration;
        var t = 0f;
        while (true)
        {
            if (t >= _settings.JointResetDuration)
            {
                Transform.Position = end;
                yield break;
            }
            Transform.Position = Vector3.Lerp(start, end, MathX.Clamp01(t / duration));
            yield return null;
            t += Clock.DeltaTime;
        }
    }
}
