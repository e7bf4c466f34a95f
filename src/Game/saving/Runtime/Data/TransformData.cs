/*
 * Copies a transform's local placement into a plain value that can be stored, compared and written
 * back to a transform through ApplyTo.
 */
using System.Numerics;
using Transform = Brelt.Engine.Transform;

namespace Quillmoor.Modules.Saving.Runtime.Data;

/// <summary>A transform's placement relative to its parent: local position, rotation and scale.</summary>
[Serializable]
public struct TransformData : IEquatable<TransformData>
{
    public Vector3 LocalPosition;
    public Quaternion LocalRotation;
    public Vector3 LocalScale;

    /// <summary>
    /// The values are kept as given; a default instance skips this constructor and holds a zero
    /// scale and an all-zero quaternion, not the identity.
    /// </summary>
    public TransformData(Vector3 localPosition, Quaternion localRotation, Vector3 localScale)
    {
        LocalPosition = localPosition;
        LocalRotation = localRotation;
        LocalScale = localScale;
    }

    public TransformData(Transform transform)
        : this(transform.LocalPosition, transform.LocalRotation, transform.LocalScale)
    {
    }

    /// <summary>
    /// Only local values are set, so the resulting world placement depends on the target's own
    /// parent.
    /// </summary>
    public readonly void ApplyTo(Transform transform)
    {
        transform.LocalPosition = LocalPosition;
        transform.LocalRotation = LocalRotation;
        transform.LocalScale = LocalScale;
    }

    /// <summary>
    /// Compares components exactly, without tolerance: a quaternion and its negation describe the
    /// same rotation but count as different here.
    /// </summary>
    public readonly bool Equals(TransformData other) =>
        LocalPosition == other.LocalPosition && LocalRotation == other.LocalRotation && LocalScale == other.LocalScale;

    public override readonly bool Equals(object? obj) => obj is TransformData other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(LocalPosition, LocalRotation, LocalScale);

    public static bool operator ==(TransformData a, TransformData b) => a.Equals(b);

    public static bool operator !=(TransformData a, TransformData b) => !a.Equals(b);
}
