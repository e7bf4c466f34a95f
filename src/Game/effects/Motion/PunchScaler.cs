using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.Tweening;

/// <summary>
/// A quick squash-and-stretch: the target's scale is punched by <c>_strength</c> and springs back once. A punch
/// during a punch starts again from the rest scale instead of adding up.
/// </summary>
public sealed class PunchScaler : Behaviour
{
    /// <summary>Whose transform is punched; this object's own when not set.</summary>
    private Component? _target;
    private Vector2 _strength = new(0.5f, 0.5f);
    private float _animationDuration = 0.2f;
    private Vector3 _initialScale;

    [NonSerialized] private bool _hasInitialScale;

    private Transform Target => Exists(_target) ? _target!.Transform : Transform;

    protected override void OnFirstFrame() => RememberScale();

    protected override void OnDestroy()
    {
        if (Exists(_target) || _target is null)
            Target.KillTweens();
    }

    /// <summary>Plays one punch.</summary>
    public void Scale()
    {
        // A punch asked for before the first frame must not take a zero scale for the rest scale.
        if (!_hasInitialScale)
            RememberScale();
        var target = Target;
        target.LocalScale = _initialScale;
        target.KillTweens();
        target.PunchLocalScale(new Vector3(_strength.X, _strength.Y, 0f), _animationDuration, vibrato: 0, elasticity: 1f);
    }

    private void RememberScale()
    {
        _initialScale = Target.LocalScale;
        _hasInitialScale = true;
    }
}
