using System.Numerics;

namespace Brelt.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the parent-child links.
/// Axes: x right, y up, z forward (<see cref="Forward"/> is +z); the game plane is z = 0.
/// Euler angles are degrees, applied z first, then x, then y.
/// Once its object is destroyed every member throws the missing-object error, so code that follows a destroyed
/// object learns it at once instead of moving a ghost.
/// </summary>
public sealed class Transform : Component, ISlotted
{
    private readonly SlotList<Transform> _children = new(2);
    private int _childSlot = -1;
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;
    private PosePart _refusing;
    private int _version;

    /// <summary>
    /// The largest magnitude of a position or scale coordinate a transform takes (a million units, far beyond any
    /// level and still where a float resolves a sixteenth of a unit); clips hold Euler degrees to it too. Beyond it,
    /// or not finite, a value would only wreck the physics world and the drawing.
    /// </summary>
    public const float MaxCoordinate = 1e6f;

    /// <summary>Whether every coordinate is finite and within <see cref="MaxCoordinate"/>.</summary>
    internal static bool IsWithinLimit(Vector3 v)
    {
        var a = Vector3.Abs(v);
        // Written so that NaN fails too.
        return a.X <= MaxCoordinate && a.Y <= MaxCoordinate && a.Z <= MaxCoordinate;
    }

    internal static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && float.IsFinite(q.LengthSquared());

    /// <summary>Bumped on every change of this transform or a parent; lets followers skip work.</summary>
    public int Version
    {
        get
        {
            ThrowIfDestroyed();
            return _version;
        }
    }

    public Transform? Parent
    {
        get
        {
            ThrowIfDestroyed();
            return _parent;
        }
    }

    public Transform Root
    {
        get
        {
            ThrowIfDestroyed();
            var t = this;
            while (t._parent is not null)
                t = t._parent;
            return t;
        }
    }

    public int ChildCount
    {
        get
        {
            ThrowIfDestroyed();
            return _children.Count;
        }
    }

    internal int ChildCompactions => _children.Compactions;

    /// <summary>The i-th child in child order.</summary>
    public Transform GetChild(int index)
    {
        ThrowIfDestroyed();
        return _children[index];
    }

    // The engine's own walks, which also run while an object is being torn down.
    internal Transform? ParentUnchecked => _parent;

    internal int ChildCountUnchecked => _children.Count;

    internal Transform ChildUnchecked(int index) => _children[index];

    // Where the parent's child list holds this transform.
    int ISlotted.Slot
    {
        get => _childSlot;
        set => _childSlot = value;
    }

    public int GetSiblingIndex()
    {
        ThrowIfDestroyed();
        return _parent is null
            ? OwnerUnchecked?.Scene?.RootIndexOf(OwnerUnchecked) ?? 0
            : _parent._children.IndexOf(this);
    }

    public void SetSiblingIndex(int index)
    {
        ThrowIfDestroyed();
        if (_parent is null)
        {
            OwnerUnchecked?.Scene?.MoveRoot(OwnerUnchecked, index);
            return;
        }
        _parent._children.Insert(index, this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public Transform? Find(string childName)
    {
        ThrowIfDestroyed();
        for (var i = 0; i < _children.Count; i++)
            if (_children[i].OwnerUnchecked?.Name == childName)
                return _children[i];
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        ThrowIfDestroyed();
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other))
                return true;
        return false;
    }

    public Vector3 LocalPosition
    {
        get
        {
            ThrowIfDestroyed();
            return _localPosition;
        }
        set
        {
            ThrowIfDestroyed();
            if (!Takes(value, PosePart.Position, "local position"))
                return;
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get
        {
            ThrowIfDestroyed();
            return _localRotation;
        }
        set
        {
            ThrowIfDestroyed();
            if (!Takes(value, "local rotation"))
                return;
            _localRotation = NormalizeRotation(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get
        {
            ThrowIfDestroyed();
            return _localScale;
        }
        set
        {
            ThrowIfDestroyed();
            if (!Takes(value, PosePart.Scale, "local scale"))
                return;
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 Position
    {
        get
        {
            ThrowIfDestroyed();
            Refresh();
            return _world.Translation;
        }
        set
        {
            ThrowIfDestroyed();
            if (Takes(value, PosePart.Position, "position"))
                LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            ThrowIfDestroyed();
            Refresh();
            return _worldRotation;
        }
        set
        {
            ThrowIfDestroyed();
            if (Takes(value, "rotation"))
                LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    /// <summary>World rotation as Euler degrees.</summary>
    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.FromEuler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(LocalRotation);
        set => LocalRotation = MathX.FromEuler(value);
    }

    /// <summary>The world scale as a vector (exact without rotated non-uniform parents).</summary>
    public Vector3 LossyScale
    {
        get
        {
            ThrowIfDestroyed();
            return _parent is null ? _localScale : _parent.LossyScale * _localScale;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathX.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local to world, in System.Numerics row-vector form (<c>Vector3.Transform(p, m)</c>).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            ThrowIfDestroyed();
            Refresh();
            return _world;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        ThrowIfDestroyed();
        if (SetLocal(position, rotation, _localScale))
            MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>Rotates a direction from local to world space; scale is ignored.</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Moves by a world-space offset.</summary>
    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Rotates by Euler degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = LocalRotation * MathX.FromEuler(eulerDegrees);

    /// <summary>Turns so that forward points at <paramref name="target"/>, with world up as up.</summary>
    public void LookAt(Vector3 target) => Rotation = MathX.LookRotation(target - Position, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up) => Rotation = MathX.LookRotation(target - Position, up);

    /// <summary>
    /// Makes <paramref name="parent"/> this transform's parent (null: a root of its scene).
    /// With <paramref name="keepWorldPose"/> the world position, rotation and scale stay as they were;
    /// otherwise the local placement is kept.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        ThrowIfDestroyed();
        if (ReferenceEquals(parent, _parent))
            return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent.Name}'.");
        var owner = SceneObject;

        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (keepWorldPose)
        {
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }

        if (_parent is null)
            owner.Scene?.RemoveRoot(owner);
        else
            _parent._children.Remove(this);

        _parent = parent;
        if (parent is null)
        {
            owner.Scene?.AddRoot(owner);
        }
        else
        {
            parent._children.Add(this);
            var scene = parent.OwnerUnchecked?.Scene;
            if (!ReferenceEquals(scene, owner.Scene))
                owner.SetSceneRecursive(scene);
        }

        if (keepWorldPose)
        {
            if (parent is null)
            {
                SetLocal(pos, rot, scale);
            }
            else
            {
                var ps = parent.LossyScale;
                // Under a parent scaled to (almost) nothing the kept pose may not be representable; the guard refuses it.
                SetLocal(parent.InverseTransformPoint(pos), Quaternion.Inverse(parent.Rotation) * rot,
                    new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z)));
            }
        }
        MarkDirty();
        owner.RefreshActivation();
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Links a child while building a template or copy, with no calls and no pose change.</summary>
    internal void AdoptSilently(Transform child)
    {
        child._parent = this;
        _children.Add(child);
        child.MarkDirty();
    }

    internal void DetachForDestroy()
    {
        if (_parent is not null)
        {
            _parent._children.Remove(this);
            _parent = null;
        }
    }

    internal void SetLocalSilently(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (SetLocal(position, rotation, scale))
            MarkDirty();
    }

    /// <summary>
    /// Takes each part of a local pose that passes the guard, keeping the current one for any refused; whether any
    /// was taken. The caller marks the change.
    /// </summary>
    private bool SetLocal(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var taken = false;
        if (Takes(position, PosePart.Position, "local position"))
        {
            _localPosition = position;
            taken = true;
        }
        if (Takes(rotation, "local rotation"))
        {
            _localRotation = NormalizeRotation(rotation);
            taken = true;
        }
        if (Takes(scale, PosePart.Scale, "local scale"))
        {
            _localScale = scale;
            taken = true;
        }
        return taken;
    }

    [Flags]
    private enum PosePart : byte
    {
        Position = 1,
        Rotation = 2,
        Scale = 4,
    }

    // The one gate of every pose write. A refused part is one error until that part takes a value again, so a
    // tween or a routine that keeps writing the same bad value does not flood the log.
    private bool Takes(Vector3 value, PosePart part, string what)
    {
        if (IsWithinLimit(value))
        {
            _refusing &= ~part;
            return true;
        }
        Refuse(part, $"the {what} {value}: each coordinate is a finite number within ±{MaxCoordinate:0,0}; it keeps its {what}");
        return false;
    }

    private bool Takes(Quaternion value, string what)
    {
        if (IsFinite(value))
        {
            _refusing &= ~PosePart.Rotation;
            return true;
        }
        Refuse(PosePart.Rotation, $"the {what} {value}: a rotation is finite and of finite length; it keeps its {what}");
        return false;
    }

    private void Refuse(PosePart part, string problem)
    {
        if ((_refusing & part) != 0)
            return;
        _refusing |= part;
        Log.Error($"'{Name}' refused {problem}.", this);
    }

    // A zero (unset) quaternion would turn this transform and every child into NaN: it means no rotation.
    private static Quaternion NormalizeRotation(Quaternion q) =>
        q.LengthSquared() > 1e-12f ? Quaternion.Normalize(q) : Quaternion.Identity;

    private void MarkDirty()
    {
        _version++;
        _dirty = true;
        for (var i = 0; i < _children.Count; i++)
            _children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty)
            return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * _parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
    }
}
