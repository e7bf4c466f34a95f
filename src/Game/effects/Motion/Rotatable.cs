using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.Tweening;

/// <summary>Spins its object without end: a full pass to the Euler angles <c>_direction</c> every 1 / <c>_speed</c> seconds, then again.</summary>
public sealed class Rotatable : Behaviour
{
    /// <summary>Passes per second.</summary>
    private float _speed = 0.2f;

    /// <summary>Euler degrees reached at the end of each pass; beyond 360 counts, so (0, 360, 0) is one turn about up.</summary>
    private Vector3 _direction = new(0f, 360f, 0f);

    protected override void OnEnable() =>
        Transform.TweenLocalRotation(_direction, 1f / _speed, RotationPath.FullTurns)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopKind.Restart);

    protected override void OnDisable() => Transform.KillTweens();
}
