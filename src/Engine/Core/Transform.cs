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
    private int _version;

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
        _localPosition = position;
        LocalRotation = rotation;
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
                _localPosition = pos;
                _localRotation = rot;
                _localScale = scale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(pos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
                var ps = parent.LossyScale;
                _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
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
        _localPosition = position;
        _localRotation = NormalizeRotation(rotation);
        _localScale = scale;
        MarkDirty();
    }

    // A zero (unset) quaternion would turn this transform and every child into NaN: it means no rotation.
    private static Quaternion NormalizeRotation(Quaternion q)
    {
        var lengthSquared = q.LengthSquared();
        return lengthSquared > 1e-12f && float.IsFinite(lengthSquared) ? Quaternion.Normalize(q) : Quaternion.Identity;
    }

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
