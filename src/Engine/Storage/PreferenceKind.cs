namespace Brelt.Engine.Storage;

/// <summary>What a preference entry holds.</summary>
public enum PreferenceKind
{
    /// <summary>No entry exists under the key.</summary>
    None = 0,

    /// <summary>A 32-bit integer.</summary>
    Int = 1,

    /// <summary>A 32-bit float, kept bit for bit (NaN and negative zero included).</summary>
    Float = 2,

    String = 3,
}
