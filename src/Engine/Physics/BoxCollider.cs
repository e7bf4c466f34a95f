using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Brelt.Engine.Physics;

/// <summary>A box collider. <see cref="Size"/> is the full edge length on each local axis (default 1, 1, 1).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            CheckPositive(value.X, nameof(Size));
            CheckPositive(value.Y, nameof(Size));
            CheckPositive(value.Z, nameof(Size));
            _size = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Center * scale;
        rotation = Quaternion.Identity;
        // Full extents; a zero-thick box (a plane) is kept just thick enough for the solver.
        var s = Vector3.Max(Vector3.Abs(_size * scale), new Vector3(1e-3f));
        return new BoxShape(s.X, s.Y, s.Z);
    }

    internal override Bounds ComputeBounds(in Matrix4x4 localToWorld) => TransformBox(localToWorld, Center, _size * 0.5f);
}
