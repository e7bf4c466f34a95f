namespace Brelt.Engine.Effects;

/// <summary>
/// The directions new particles leave in, relative to the effect's <see cref="ParticleEffect.Direction"/> axis.
/// Particles start at the effect's origin, or up to <see cref="ParticleEffect.Radius"/> from it along their direction.
/// </summary>
public enum EmitterShape
{
    /// <summary>Every direction alike.</summary>
    Sphere = 0,

    /// <summary>The half of the sphere around the axis.</summary>
    Hemisphere = 1,

    /// <summary>Within <see cref="ParticleEffect.ConeAngle"/> degrees of the axis.</summary>
    Cone = 2,

    /// <summary>Outwards across the plane the axis stands on, from anywhere in a disc of the radius.</summary>
    Disc = 3,
}
