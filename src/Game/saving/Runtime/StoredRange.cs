using System.Globalization;

namespace Quillmoor.Modules.Saving.Runtime;

/// <summary>
/// The values of a stored number its owner can use, from <see cref="Min"/> to <see cref="Max"/> (both included), and
/// what a stored value outside them is read as: the owner's default, or with <see cref="Clamps"/> the nearest bound.
/// A number that is not finite is never in range and is always read as the default.
/// </summary>
public readonly record struct StoredRange(double Min, double Max, bool Clamps)
{
    /// <summary>A flag stored as 0 or 1.</summary>
    public static StoredRange Flag => new(0, 1, false);

    /// <summary>A count or index from 0 up; a negative value is read as the default.</summary>
    public static StoredRange NotNegative => new(0, double.MaxValue, false);

    /// <summary>A value outside is read as the owner's default.</summary>
    public static StoredRange Between(double min, double max) => new(min, max, false);

    /// <summary>A value outside is read as the nearest bound.</summary>
    public static StoredRange ClampedTo(double min, double max) => new(min, max, true);

    public bool Contains(double value) => value >= Min && value <= Max && double.IsFinite(value);

    /// <summary>The range in words: "from 0 to 6", "of at least 0".</summary>
    public string Describe() => Max >= double.MaxValue || (Max >= int.MaxValue && Min >= 0)
        ? "of at least " + Format(Min)
        : $"from {Format(Min)} to {Format(Max)}";

    private static string Format(double bound) => bound.ToString(CultureInfo.InvariantCulture);
}
