namespace Brelt.Engine.Physics;

/// <summary>A set of physics layers (bit n is layer n, 0 to 31), as used by queries and the collision matrix.</summary>
public readonly record struct LayerMask(int Bits)
{
    /// <summary>Every layer.</summary>
    public static LayerMask Everything => new(-1);

    public static LayerMask Nothing => new(0);

    /// <summary>A mask holding exactly the given layers.</summary>
    public static LayerMask Of(params ReadOnlySpan<int> layers)
    {
        var bits = 0;
        foreach (var layer in layers)
        {
            if ((uint)layer > 31)
                throw new ArgumentOutOfRangeException(nameof(layers), layer, "A layer is a number from 0 to 31.");
            bits |= 1 << layer;
        }
        return new LayerMask(bits);
    }

    public bool Contains(int layer) => (uint)layer <= 31 && (Bits & (1 << layer)) != 0;

    public static implicit operator LayerMask(int bits) => new(bits);

    public static implicit operator int(LayerMask mask) => mask.Bits;
}
