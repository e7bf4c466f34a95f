/*
 * Plays a three-step eating animation on a hip joint and a mouth joint. PlayEat starts both joints
 * together, but only the mouth's move is given a callback, so the mouth paces the sequence: its
 * arrival runs Close, and the end of that move runs ToFinalPose. The steps share one mouth
 * MoveInfo, rewritten at each stage, and take their durations from the settings group read in
 * OnCreate, which must run before PlayEat.
 */
using System.Numerics;
using _Brelt.Scripts.Extensions;
using _Brelt.Scripts.Extensions.Data;
using _Brelt.Scripts.GameplaySettings;
using Brelt.Engine;
using Brelt.Engine.Events;
using Brelt.Engine.Tweening;
using Quillmoor.Modules.Sound.Runtime.Core;

namespace _Brelt.Scripts.Interactions.Blobkin;

/// <summary>
/// The eating animation of the stretchy body: hip and mouth joints glide onto the two eat points, the mouth
/// snaps shut onto its bottom point, then both joints glide to their final pose.
/// </summary>
public class BlobkinEating : Behaviour
{
    private Transform? _hipJoin;
    private Transform? _mouthJoint;
    private Transform? _mouthBottom;
    private Transform? _finalMouthPoint;
    private Transform? _finalHipPoint;
    private Notification? _onEat;
    [NonSerialized] private readonly MoveInfo _spineMoveInfo = new();
    [NonSerialized] private readonly MoveInfo _mouthMoveInfo = new();
    [NonSerialized] private readonly Action _closeStep;
    [NonSerialized] private readonly Action _finalStep;
    [NonSerialized] private BlobkinPlayerSettings _settings = null!;

    public BlobkinEating()
    {
        // Made once here, so repeated plays reuse the same two delegates instead of allocating new
        // ones.
        _closeStep = Close;
        _finalStep = ToFinalPose;
    }

    protected override void OnCreate() => _settings = Settings.Get<BlobkinPlayerSettings>();

    /// <summary>Starts the eating animation toward the two eat points (world positions).</summary>
    public void PlayEat(Vector3 eatSpinePoint, Vector3 eatMouthPoint)
    {
        var hip = this.Required(_hipJoin, nameof(_hipJoin));
        var mouth = this.Required(_mouthJoint, nameof(_mouthJoint));

        _spineMoveInfo.EndPoint = eatSpinePoint;
        _spineMoveInfo.Duration = _settings.MoveToFinalPointsDuration;
        _spineMoveInfo.ByDuration = true;
        _spineMoveInfo.Ease = _settings.Ease;
        hip.MoveToPoint(this, _spineMoveInfo);

        _mouthMoveInfo.EndPoint = eatMouthPoint;
        _mouthMoveInfo.Duration = _settings.MoveToFinalPointsDuration;
        _mouthMoveInfo.ByDuration = true;
        _mouthMoveInfo.Ease = _settings.Ease;
        // Needed on every play: Close leaves _finalStep in this slot, so without the reset a
        // second play would skip the bite.
        _mouthMoveInfo.OnEndAction = _closeStep;
        mouth.MoveToPoint(this, _mouthMoveInfo);
    }

    private void Close()
    {
        // The sound and the notification mark the start of the closing, not its end.
        SoundPlayer.PlaySoundFx(SoundCues.Bite);
        _onEat?.Raise();
        _mouthMoveInfo.Target = this.Required(_mouthBottom, nameof(_mouthBottom));
        // ByDuration is still true from PlayEat, so this move is timed by its duration too.
        _mouthMoveInfo.Duration = _settings.MouthCloseDuration;
        _mouthMoveInfo.Ease = _settings.Ease;
        _mouthMoveInfo.OnEndAction = _finalStep;
        this.Required(_mouthJoint, nameof(_mouthJoint)).MoveToTransform(this, _mouthMoveInfo);
    }

    private void ToFinalPose()
    {
        var duration = _settings.ToFinalPositionDuration;
        // The final points are read once, so both tweens head for where those points are now, even
        // if they move later.
        this.Required(_mouthJoint, nameof(_mouthJoint)).TweenPosition(this.Required(_finalMouthPoint, nameof(_finalMouthPoint)).Position, duration);
        this.Required(_hipJoin, nameof(_hipJoin)).TweenPosition(this.Required(_finalHipPoint, nameof(_finalHipPoint)).Position, duration);
    }
}
