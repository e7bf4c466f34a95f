using System.Numerics;

namespace Brelt.Engine.Effects;

/// <summary>A small seeded generator (xorshift with a multiply): the same seed gives the same particles.</summary>
internal struct ParticleRandom
{
    private uint _state;

    public ParticleRandom(int seed)
    {
        // Spread nearby seeds apart; xorshift must never hold 0.
        var s = (uint)seed * 0x9E3779B9u ^ 0x85EBCA6Bu;
        s ^= s >> 16;
        s *= 0x7FEB352Du;
        s ^= s >> 15;
        _state = s == 0 ? 0x6D2B79F5u : s;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return ((x * 0x2545F491u) >> 8) * (1f / 16777216f);
    }

    public float Range(FloatRange range) => range.Lerp(NextFloat());

    /// <summary>A unit direction of the shape, around +z.</summary>
    public Vector3 Direction(EmitterShape shape, float coneAngleDegrees)
    {
        var phi = NextFloat() * MathF.Tau;
        var z = shape switch
        {
            EmitterShape.Hemisphere => NextFloat(),
            EmitterShape.Cone => 1f - NextFloat() * (1f - MathF.Cos(Math.Clamp(coneAngleDegrees, 0f, 180f) * MathX.Deg2Rad)),
            EmitterShape.Disc => 0f,
            _ => NextFloat() * 2f - 1f,
        };
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }
}
