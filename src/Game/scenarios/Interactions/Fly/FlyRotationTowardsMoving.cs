using System.Numerics;
using Brelt.Engine;
using FlyMovementSettings = _Brelt.Scripts.GameplaySettings.FlyMovement;
using Settings = _Brelt.Scripts.GameplaySettings.Settings;

namespace _Brelt.Scripts.Interactions.Fly;

/// <summary>
/// Turns the fly toward the horizontal part of its travel, a little each frame. The remembered height stays at its
/// first value (zero), so a frame that moves the fly only up or down blends toward the identity rotation.
/// </summary>
public sealed class FlyRotationTowardsMoving : Behaviour
{
    [NonSerialized] private Vector3 _prevPosition;
    [NonSerialized] private FlyMovementSettings _settings = null!;

    protected override void OnCreate() => _settings = Settings.Instance.FlyMovement;

    protected override void OnFrame()
    {
        var t = Transform;
        var p = t.Position;
        if (p == _prevPosition)
            return;
        var look = MathX.LookRotation(new Vector3(p.X - _prevPosition.X, 0f, p.Z - _prevPosition.Z), Vector3.UnitY);
        t.Rotation = MathX.NLerp(t.Rotation, look, Clock.DeltaTime * _settings.RotationSpeed);
        _prevPosition = new Vector3(p.X, _prevPosition.Y, p.Z);
    }
}
