using System.Numerics;

namespace Brelt.Engine.Physics;

/// <summary>
/// One contact point of a collision, in world space. <see cref="Normal"/> points from the other collider toward
/// the one receiving the call (the direction it is pushed).
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);
