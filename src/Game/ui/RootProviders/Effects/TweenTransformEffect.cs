using System.Numerics;
using Brelt.Engine.Tweening;
using Extensions.Structs;

namespace Misc.RootProviders.Runtime.Effects;

/// <summary>The shared state of the effects that tween one vector of a transform by a delta.</summary>
[Serializable]
public abstract class TweenTransformEffect : TransformSwitchEffect
{
    protected Vector3 _delta;
    protected bool _useLocal = true;
    protected ExtendedTweenParameters _tweenParameters = new();
    [NonSerialized] protected TweenHandle _animationTween;

    public override void Dispose() => _animationTween.Kill();

    /// <summary>Applies the authored duration, easing and clock, and the completion.</summary>
    protected void Play(TweenHandle tween, Action onComplete)
    {
        var p = _tweenParameters ?? new ExtendedTweenParameters();
        _animationTween = tween.SetEase(p.Ease).SetClock(p.Update).OnComplete(onComplete);
    }

    protected float Duration => _tweenParameters?.Duration ?? 0.2f;
}
