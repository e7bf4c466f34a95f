using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.Tweening;

namespace Misc.RootProviders.Runtime.Effects;

/// <summary>Moves the target by <c>_delta</c> from where it is (or from <see cref="TransformSwitchEffect.InitialValue"/>).</summary>
[Serializable]
public sealed class DoLocalMoveTransformEffect : TweenTransformEffect
{
    public DoLocalMoveTransformEffect()
    {
        _delta = new Vector3(0f, 0.5f, 0f);
    }

    public override void Apply(Transform target, Action onComplete)
    {
        var from = _useLocal ? target.LocalPosition : InitialValue;
        _animationTween.Kill();
        Play(target.TweenLocalPosition(from + _delta, Duration), onComplete);
    }
}
