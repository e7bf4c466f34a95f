using System.Numerics;

namespace Brelt.Engine.Physics;

/// <summary>What a ray cast hit: the world point, the surface normal facing the ray, the distance along the ray and the collider.</summary>
public readonly record struct RayHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The rigid body of the hit collider's object, if it has one.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
