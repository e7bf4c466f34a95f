namespace Brelt.Engine.Tweening;

/// <summary>What a tween writes; one switch applies them all, so the per-frame path has no virtual calls or boxing.</summary>
internal enum TweenKind
{
    Position,
    LocalPosition,
    PositionY,
    Rotation,
    LocalRotation,
    RotationEuler,
    LocalRotationEuler,
    LocalScale,
    PunchLocalScale,
    Alpha,
    Color,
    Value,
}
