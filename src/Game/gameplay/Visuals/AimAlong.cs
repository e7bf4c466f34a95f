using System.Numerics;
using Brelt.Engine;

namespace _Brelt.Scripts.Visuals;

/// <summary>
/// Turns its object every frame so that its up axis runs from one transform toward another, after the joints
/// have moved: a rigid end piece (a swatter's head on its handle) follows the line of a limb without being
/// stretched by it. Only the rotation is written.
/// </summary>
public sealed class AimAlong : Behaviour
{
    private Transform? _from;
    private Transform? _to;

    protected override void OnEnable() => Aim();

    protected override void OnLateFrame() => Aim();

    private void Aim()
    {
        if (!EngineObject.Exists(_from) || !EngineObject.Exists(_to))
            return;
        var n = MathX.NormalizeOrZero(_to!.Position - _from!.Position);
        if (n == Vector3.Zero)
            return;
        var dot = Vector3.Dot(Vector3.UnitY, n);
        if (dot > 0.99999f)
            Transform.Rotation = Quaternion.Identity;
        else if (dot < -0.99999f)
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        else
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, n)), MathF.Acos(dot));
    }
}
