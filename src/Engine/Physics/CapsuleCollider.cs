/*
 * Turns a radius, a height and an axis into a physics shape and into a world box. The setters
 * validate, store, then call ShapeChanged, which rebuilds only while the collider has a body.
 * CreateShape and ComputeBounds each apply the same scale rule, so a change to one must be matched
 * in the other: length scales with the chosen axis, radius with the larger of the other two.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Brelt.Engine.Physics;

/// <summary>
/// A capsule collider: a cylinder with half-sphere caps along <see cref="Direction"/> (default Y).
/// <see cref="Height"/> is the full length including both caps (default 2); <see cref="Radius"/> default 0.5.
/// A height below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            // Zero passes this check; a rejected value throws before the field changes.
            CheckPositive(value, nameof(Radius));
            _radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            CheckPositive(value, nameof(Height));
            _height = value;
            ShapeChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            // Without this check, an undefined value would fall into the default branches and act
            // as Y.
            if (value is < CapsuleDirection.X or > CapsuleDirection.Z)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule lies along X, Y or Z.");
            _direction = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Center * scale;
        var a = Vector3.Abs(scale);
        float along, across;
        switch (_direction)
        {
            case CapsuleDirection.X:
                along = a.X;
                across = MathF.Max(a.Y, a.Z);
                // The engine's capsule lies along local Y; turn it onto X.
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                break;
            case CapsuleDirection.Z:
                along = a.Z;
                across = MathF.Max(a.X, a.Y);
                // A quarter turn about X carries local Y onto Z.
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                break;
            default:
                along = a.Y;
                across = MathF.Max(a.X, a.Z);
                rotation = Quaternion.Identity;
                break;
        }
        // The floor keeps the radius above zero when the field or the scale is zero.
        var radius = MathF.Max(_radius * across, 1e-4f);
        // The caps take one radius at each end: height 2, radius 0.5 and scale (1, 3, 2) along Y
        // give radius 1 and cylinder 6 - 2 = 4.
        var cylinder = _height * along - 2f * radius;
        return cylinder > 1e-4f ? new CapsuleShape(radius, cylinder) : new SphereShape(radius);
    }

    internal override Bounds ComputeBounds(in Matrix4x4 localToWorld)
    {
        var axis = _direction switch
        {
            CapsuleDirection.X => Vector3.UnitX,
            CapsuleDirection.Z => Vector3.UnitZ,
            _ => Vector3.UnitY,
        };
        var scales = AxisScales(localToWorld);
        float along = Vector3.Dot(scales, axis);
        float across = _direction switch
        {
            CapsuleDirection.X => MathF.Max(scales.Y, scales.Z),
            CapsuleDirection.Z => MathF.Max(scales.X, scales.Y),
            _ => MathF.Max(scales.X, scales.Z),
        };
        var radius = _radius * across;
        // Distance from the centre to each cap's centre; clamping at 0 yields a sphere's box when
        // the height is too short.
        var halfSegment = MathF.Max(0f, _height * along * 0.5f - radius);
        var c = Vector3.Transform(Center, localToWorld);
        var dir = Vector3.TransformNormal(axis, localToWorld);
        var len = dir.Length();
        // A zero-scaled axis has no direction, and dividing by its length would give NaN.
        dir = len > 1e-12f ? dir / len * halfSegment : Vector3.Zero;
        var r = new Vector3(radius);
        var p1 = c + dir;
        var p2 = c - dir;
        return new Bounds(Vector3.Min(p1, p2) - r, Vector3.Max(p1, p2) + r);
    }
}
