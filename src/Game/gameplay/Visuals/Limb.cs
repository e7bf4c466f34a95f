using System.Numerics;
using Brelt.Engine;

namespace _Brelt.Scripts.Visuals;

/// <summary>
/// Stretches its object (a cylinder of height 2 along y) between two transforms every frame, so moving joints
/// read as one connected limb.
/// </summary>
public sealed class Limb : Behaviour
{
    private Transform? _from;
    private Transform? _to;
    private float _thickness = 0.4f;

    protected override void OnEnable() => Place();

    protected override void OnLateFrame() => Place();

    private void Place()
    {
        if (!EngineObject.Exists(_from) || !EngineObject.Exists(_to))
            return;
        var a = _from!.Position;
        var b = _to!.Position;
        var d = b - a;
        var length = d.Length();
        Transform.Position = (a + b) * 0.5f;
        Transform.Rotation = FromUp(d);
        Transform.LocalScale = new Vector3(_thickness, length * 0.5f, _thickness);
    }

    /// <summary>The shortest turn that takes the up axis to <paramref name="direction"/> (none for a zero direction).</summary>
    internal static Quaternion FromUp(Vector3 direction)
    {
        var n = MathX.NormalizeOrZero(direction);
        if (n == Vector3.Zero)
            return Quaternion.Identity;
        var dot = Vector3.Dot(Vector3.UnitY, n);
        if (dot > 0.99999f)
            return Quaternion.Identity;
        if (dot < -0.99999f)
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, n));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }
}
