using System.Numerics;
using _Brelt.Scripts.Extensions;
using _Brelt.Scripts.GameplaySettings;
using _Brelt.Scripts.Joints;
using Brelt.Engine;
using Brelt.Engine.Animation;
using Brelt.Engine.Events;
using Brelt.Engine.Tweening;
using Quillmoor.Modules.Sound.Runtime.Core;

namespace _Brelt.Scripts.Interactions.Dog;

/// <summary>
/// Decides a dog level on the first outcome: touching the slipper takes it (the arm reaches in, the slipper settles
/// into the hand, the arm lifts it), entering the mouth gets the hand bitten (the arm is pulled to the mouth).
/// The outcome is reported before the sequence plays; every later call does nothing. The arm reaches for the slipper
/// to its take positions, or, where a level gives none (the slipper lies by the mouth), to the mouth's end positions.
/// </summary>
public class DogAnimaions : Behaviour
{
    public static readonly int HoldTapok = AnimationController.ParameterId("Hold_Tapok");
    public static readonly int Defeat = AnimationController.ParameterId("Defeat");
    public static readonly int BiteTrigger = AnimationController.ParameterId("Bite");

    private Transform? _tapok;
    private Transform? _tapokHandPlacement;
    private AnimationController? _handAnimator;
    private AnimationController? _dogAnimator;
    private Transform? _endPositionHand;
    private Transform? _endPositionForearm;
    private Transform? _handJoint;
    private Transform? _forearmJoint;
    private Transform? _endPositionHandWin;
    private Transform? _endPositionForearmWin;
    private Transform? _takePositionHand;
    private Transform? _takePositionForearm;
    private Notification? _onEnd;
    private Notification? _onWin;
    private Notification? _onLose;
    private bool _isEnabled = true;
    [NonSerialized] private HandAnimationSettings _settings = null!;

    /// <summary>True until the level is decided.</summary>
    public bool IsEnabled => _isEnabled;

    protected override void OnCreate() => _settings = Settings.Get<HandAnimationSettings>();

    // Checked once the level data is in place, so a dog level that is not fully wired says so as it starts.
    protected override void OnFirstFrame()
    {
        var missing = MissingReferences();
        if (missing.Length > 0)
            Log.Error($"DogAnimaions on '{Name}' has no {missing}: its sequences cannot play.", this);
    }

    /// <summary>The win: the arm reaches the slipper, takes it into the hand and lifts it.</summary>
    public void PickUpTapok()
    {
        if (!_isEnabled)
            return;
        _isEnabled = false;
        SoundPlayer.PlaySoundFx(SoundCues.SlipperTaken);
        _onEnd?.Raise();
        _onWin?.Raise();
        ReleaseJoints();
        var duration = _settings.PickUpTapokStartDuration;
        var hand = Exists(_takePositionHand) ? _takePositionHand! : this.Required(_endPositionHand, nameof(_endPositionHand));
        var forearm = Exists(_takePositionForearm) ? _takePositionForearm! : this.Required(_endPositionForearm, nameof(_endPositionForearm));
        Hand.TweenPosition(hand.Position, duration);
        Forearm.TweenPosition(forearm.Position, duration).OnComplete(TakeTapok);
    }

    /// <summary>The loss: the dog bites, drops the slipper where it is and pulls the arm to its mouth.</summary>
    public void Bite()
    {
        if (!_isEnabled)
            return;
        _isEnabled = false;
        SoundPlayer.PlaySoundFx(SoundCues.Hit);
        _onEnd?.Raise();
        _onLose?.Raise();
        var tapok = this.Required(_tapok, nameof(_tapok));
        tapok.SetParent(null, keepWorldPose: true);
        this.Required(_dogAnimator, nameof(_dogAnimator)).SetTrigger(BiteTrigger);
        tapok.SceneObject.Layer = 0;
        ReleaseJoints();
        var duration = _settings.MoveToDogMouthDuration;
        Hand.TweenPosition(this.Required(_endPositionHand, nameof(_endPositionHand)).Position, duration);
        Forearm.TweenPosition(this.Required(_endPositionForearm, nameof(_endPositionForearm)).Position, duration);
    }

    private void TakeTapok()
    {
        var tapok = this.Required(_tapok, nameof(_tapok));
        tapok.SetParent(this.Required(_tapokHandPlacement, nameof(_tapokHandPlacement)), keepWorldPose: true);
        this.Required(_handAnimator, nameof(_handAnimator)).SetTrigger(HoldTapok);
        this.Required(_dogAnimator, nameof(_dogAnimator)).SetTrigger(Defeat);
        var duration = _settings.PickUpTapokActionDuration;
        tapok.TweenLocalPosition(Vector3.Zero, duration);
        tapok.TweenLocalRotation(Quaternion.Identity, duration).OnComplete(LiftTapok);
    }

    private void LiftTapok()
    {
        var duration = _settings.PickUpTapokEndDuration;
        Hand.TweenPosition(this.Required(_endPositionHandWin, nameof(_endPositionHandWin)).Position, duration);
        Forearm.TweenPosition(this.Required(_endPositionForearmWin, nameof(_endPositionForearmWin)).Position, duration);
    }

    private Transform Hand => this.Required(_handJoint, nameof(_handJoint));

    private Transform Forearm => this.Required(_forearmJoint, nameof(_forearmJoint));

    // The sequence owns the arm from here on. A joint still following the dragged one, or gliding home after a
    // release, would write its position after the last tween and pull the arm out of its final pose.
    private void ReleaseJoints()
    {
        foreach (var t in (ReadOnlySpan<Transform?>)[_handJoint, _forearmJoint])
        {
            if (Exists(t) && t!.SceneObject.GetComponent<Joint>() is { } joint)
            {
                joint.SetFollowParent(false);
                joint.StopAlignToTarget();
            }
        }
    }

    private string MissingReferences()
    {
        var missing = new List<string>();
        Check(_tapok, nameof(_tapok));
        Check(_tapokHandPlacement, nameof(_tapokHandPlacement));
        Check(_handAnimator, nameof(_handAnimator));
        Check(_dogAnimator, nameof(_dogAnimator));
        Check(_endPositionHand, nameof(_endPositionHand));
        Check(_endPositionForearm, nameof(_endPositionForearm));
        Check(_handJoint, nameof(_handJoint));
        Check(_forearmJoint, nameof(_forearmJoint));
        Check(_endPositionHandWin, nameof(_endPositionHandWin));
        Check(_endPositionForearmWin, nameof(_endPositionForearmWin));
        return string.Join(", ", missing);

        void Check(EngineObject? reference, string field)
        {
            if (!Exists(reference))
                missing.Add(field);
        }
    }
}
