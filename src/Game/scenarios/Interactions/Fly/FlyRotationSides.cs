using Brelt.Engine;
using Brelt.Engine.Tweening;
using FlyMovementSettings = _Brelt.Scripts.GameplaySettings.FlyMovement;
using Settings = _Brelt.Scripts.GameplaySettings.Settings;

namespace _Brelt.Scripts.Interactions.Fly;

/// <summary>
/// Rocks the fly from side to side about its z axis between -SideAngle and +SideAngle without end. Switched off,
/// the roll holds where it is; switched on again, it goes on from there instead of starting over.
/// </summary>
public sealed class FlyRotationSides : Behaviour
{
    [NonSerialized] private FlyMovementSettings _settings = null!;
    [NonSerialized] private TweenHandle _rotationTween;

    protected override void OnCreate()
    {
        _settings = Settings.Instance.FlyMovement;
        Transform.Rotation = MathX.FromEuler(0f, 0f, -_settings.SideAngle);
    }

    protected override void OnEnable()
    {
        if (_rotationTween.IsActive)
        {
            _rotationTween.Resume();
            return;
        }
        _rotationTween = Transform
            .TweenLocalRotation(new System.Numerics.Vector3(0f, 0f, _settings.SideAngle), _settings.SideRotationDuration)
            .SetLoops(-1, LoopKind.BackAndForth);
    }

    protected override void OnDisable() => _rotationTween.Pause();
}
