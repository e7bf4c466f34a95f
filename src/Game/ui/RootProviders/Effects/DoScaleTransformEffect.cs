/*
 * Sets the target to the initial scale at once, then tweens it by the delta through the base
 * class, which keeps the handle for Dispose.
 */
using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.Tweening;

namespace Misc.RootProviders.Runtime.Effects;

/// <summary>Scales the target from <see cref="TransformSwitchEffect.InitialValue"/> by <c>_delta</c>.</summary>
[Serializable]
public sealed class DoScaleTransformEffect : TweenTransformEffect
{
    public DoScaleTransformEffect()
    {
        _delta = Vector3.One;
    }

    public override void Apply(Transform target, Action onComplete)
    {
        target.LocalScale = InitialValue;
        var from = _useLocal ? target.LocalScale : InitialValue;
        _animationTween.Kill();
        // The delta is added, not a final scale: from 0.5, a delta of 1 ends at 1.5.
        Play(target.TweenLocalScale(from + _delta, Duration), onComplete);
    }
}
