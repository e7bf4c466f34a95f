/*
 * Supplies a sphere's Jitter shape and its world-space bounds, both sized from one local radius by
 * the largest axis scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Brelt.Engine.Physics;

/// <summary>A sphere collider; the radius (default 0.5) scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            CheckPositive(value, nameof(Radius));
            _radius = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        // The centre scales per axis, unlike the radius, so uneven scale shifts the sphere without
        // flattening it.
        offset = Center * scale;
        rotation = Quaternion.Identity;
        // Radius 0.5 at scale (1, 3, 2) gives 1.5; the floor keeps a zero scale from producing a
        // zero radius.
        return new SphereShape(MathF.Max(_radius * MaxAbs(scale), 1e-4f));
    }

    internal override Bounds ComputeBounds(in Matrix4x4 localToWorld)
    {
        var c = Vector3.Transform(Center, localToWorld);
        var r = new Vector3(_radius * MaxAbs(AxisScales(localToWorld)));
        return new Bounds(c - r, c + r);
    }
}
