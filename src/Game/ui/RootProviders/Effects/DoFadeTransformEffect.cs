using Brelt.Engine;
using Brelt.Engine.Tweening;
using Brelt.Engine.UI;
using Extensions.Structs;

namespace Misc.RootProviders.Runtime.Effects;

/// <summary>
/// Fades the target's canvas group from <c>_from</c> to <c>_to</c>; a target without a group completes at once.
/// Together with a scale effect in a <see cref="CompositeTransformEffect"/> it gives the popups' fade and scale.
/// </summary>
[Serializable]
public sealed class DoFadeTransformEffect : TransformSwitchEffect
{
    private float _from;
    private float _to = 1f;
    private ExtendedTweenParameters _tweenParameters = new();
    [NonSerialized] private TweenHandle _animationTween;

    public override void Apply(Transform target, Action onComplete)
    {
        _animationTween.Kill();
        var group = target.SceneObject.GetComponent<CanvasGroup>();
        if (group is null)
        {
            onComplete();
            return;
        }
        var p = _tweenParameters ?? new ExtendedTweenParameters();
        group.Alpha = _from;
        _animationTween = group.TweenAlpha(_to, p.Duration).SetEase(p.Ease).SetClock(p.Update).OnComplete(onComplete);
    }

    public override void Dispose() => _animationTween.Kill();
}
