using System.Numerics;

namespace Brelt.Engine.Effects;

/// <summary>
/// One live particle as <see cref="ParticleEffect.GetParticles"/> reads it and <see cref="ParticleEffect.SetParticles"/>
/// writes it back. Position and velocity are in the effect's simulation space (<see cref="SimulationSpace"/>).
/// <see cref="Size"/> and <see cref="Color"/> are the particle's own; the effect's size and colour over life scale
/// them as it ages (<see cref="ParticleEffect.GetAppearance"/>). A particle whose remaining lifetime is 0 or less
/// dies at the next update, unless the effect keeps its particles at their end.
/// </summary>
public struct Particle
{
    public Vector3 Position;

    /// <summary>Units per second in simulation space.</summary>
    public Vector3 Velocity;

    /// <summary>Diameter in world units before the size over life.</summary>
    public float Size;

    /// <summary>Colour before the colour over life.</summary>
    public Color Color;

    /// <summary>Seconds of scaled time the particle was given to live.</summary>
    public float StartLifetime;

    /// <summary>Seconds of scaled time it has left.</summary>
    public float RemainingLifetime;

    /// <summary>Seconds since the particle was emitted.</summary>
    public readonly float Age => StartLifetime - RemainingLifetime;

    /// <summary>Age as a fraction of the lifetime, 0 at birth and 1 at the end.</summary>
    public readonly float NormalizedAge =>
        StartLifetime > 0f ? MathX.Clamp01(1f - RemainingLifetime / StartLifetime) : 1f;
}
