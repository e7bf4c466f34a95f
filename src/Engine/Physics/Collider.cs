using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Brelt.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. The enabled colliders of one object make one body with the object's
/// <see cref="Rigidbody"/>, if it has one, and move with it. Colliders of an object without one are static, and
/// become kinematic once their transform is written (joints, tweens and routines move plain colliders that way;
/// so do children of a moving body). A rigid body on a parent object does not take its children's colliders. A trigger collider has no physical response and reports overlaps through the
/// trigger calls instead; the flag can change at run time and takes effect from the next physics step.
/// A disabled collider (or one on an inactive object) takes no part in physics, queries or calls.
/// The object's layer and tag are those of its scene object.
/// Registration needs a <see cref="PhysicsSystem"/>: the first collider enabled under a host without one installs it.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private Vector3 _center;

    [NonSerialized] internal PhysicsBody? Body;
    [NonSerialized] internal RigidBodyShape? Shape;
    [NonSerialized] internal int Id;
    [NonSerialized] internal int RegistryIndex = -1;
    /// <summary>Radius about the body origin that encloses the built shape at any orientation.</summary>
    [NonSerialized] internal float ShapeExtent;
    /// <summary>The smallest edge of the built shape's body-local bounds.</summary>
    [NonSerialized] internal float ShapeThickness;
    /// <summary>Set while the shape is left out of the world as too large (reported once until it fits again).</summary>
    [NonSerialized] internal bool ShapeRefused;

    /// <summary>Reports overlaps through the trigger calls instead of colliding. Default false.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            Body?.RecountTriggers();
            Body?.System.MarkChanged();
        }
    }

    /// <summary>Offset of the shape's centre from the object's origin, in the object's local space (scaled with it).</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static or transform-driven collider.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Rigidbody;

    /// <summary>The layer of the collider's scene object.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>World-space axis-aligned bounds of the shape at the transform's current pose.</summary>
    public Bounds Bounds
    {
        get
        {
            ThrowIfDestroyed();
            return ComputeBounds(Transform.LocalToWorld);
        }
    }

    /// <summary>The point on <see cref="Bounds"/> nearest to <paramref name="point"/>; a point inside is returned as it is.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 point) => Bounds.ClosestPoint(point);

    /// <summary>True while the collider is registered with the physics world (enabled on an active object).</summary>
    internal bool IsRegistered => RegistryIndex >= 0;

    /// <summary>False while the collider has nothing to build a shape from (a mesh collider without vertices).</summary>
    internal virtual bool HasGeometry => true;

    /// <summary>Builds the shape in the object's local frame, with the object's world scale applied.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation);

    /// <summary>World bounds of the shape under <paramref name="localToWorld"/>.</summary>
    internal abstract Bounds ComputeBounds(in Matrix4x4 localToWorld);

    /// <summary>Rebuilds the physics shape after a size or offset change.</summary>
    protected void ShapeChanged()
    {
        if (Body is not null)
            Body.Registry.RebuildShapes(Body);
    }

    protected sealed override void OnEnable() => PhysicsSystem.Install(EngineHost.Current).AddCollider(this);

    protected sealed override void OnDisable() => Body?.System.RemoveCollider(this);

    internal static Bounds TransformBox(in Matrix4x4 m, Vector3 center, Vector3 half)
    {
        // The world box of a transformed box: centre transformed, extents summed over the absolute matrix rows.
        var c = Vector3.Transform(center, m);
        var ax = new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M12), MathF.Abs(m.M13)) * half.X;
        var ay = new Vector3(MathF.Abs(m.M21), MathF.Abs(m.M22), MathF.Abs(m.M23)) * half.Y;
        var az = new Vector3(MathF.Abs(m.M31), MathF.Abs(m.M32), MathF.Abs(m.M33)) * half.Z;
        var e = ax + ay + az;
        return new Bounds(c - e, c + e);
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>Length of the matrix's basis vectors: the world scale along each local axis.</summary>
    internal static Vector3 AxisScales(in Matrix4x4 m) => new(
        new Vector3(m.M11, m.M12, m.M13).Length(),
        new Vector3(m.M21, m.M22, m.M23).Length(),
        new Vector3(m.M31, m.M32, m.M33).Length());

    internal static void CheckPositive(float value, string name)
    {
        if (!(value >= 0f) || float.IsInfinity(value))
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number of 0 or more.");
    }
}
