using System.Globalization;

namespace Brelt.Engine.Assets;

/// <summary>
/// The values a number of data may take, declared once beside the field or the auto-property that stores it:
/// <c>[ValueRange(Above = 0)]</c>, <c>[ValueRange(AtLeast = 0, AtMost = 1)]</c>. Bounds left out do not apply.
/// Every data asset is checked against its ranges (nested records and lists included) when it loads and by asset
/// validation; a value outside is reported with the file, the field and the range (see <see cref="ValueRanges"/>).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ValueRangeAttribute : Attribute
{
    /// <summary>The value must be greater than this.</summary>
    public double Above { get; set; } = double.NaN;

    /// <summary>The value must be at least this.</summary>
    public double AtLeast { get; set; } = double.NaN;

    /// <summary>The value must be less than this.</summary>
    public double Below { get; set; } = double.NaN;

    /// <summary>The value must be at most this.</summary>
    public double AtMost { get; set; } = double.NaN;

    /// <summary>True when <paramref name="value"/> is inside every bound given (never for a value that is not a number).</summary>
    public bool Contains(double value) =>
        (double.IsNaN(Above) || value > Above)
        && (double.IsNaN(AtLeast) || value >= AtLeast)
        && (double.IsNaN(Below) || value < Below)
        && (double.IsNaN(AtMost) || value <= AtMost)
        && !double.IsNaN(value);

    /// <summary>The range in words: "above 0 and at most 1".</summary>
    public string Describe()
    {
        var parts = new List<string>(2);
        Add(parts, "above", Above);
        Add(parts, "at least", AtLeast);
        Add(parts, "below", Below);
        Add(parts, "at most", AtMost);
        return parts.Count == 0 ? "any number" : string.Join(" and ", parts);
    }

    private static void Add(List<string> parts, string words, double bound)
    {
        if (!double.IsNaN(bound))
            parts.Add($"{words} {bound.ToString(CultureInfo.InvariantCulture)}");
    }
}
