using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Brelt.Engine.Json;

/// <summary>
/// How numbers and enum names in JSON become values, the same for assets, input scripts and solutions: a number
/// must fit its type (finite, and whole where a whole number is meant), an enum value is written by its name.
/// </summary>
public static class JsonValues
{
    /// <summary>
    /// The number <paramref name="e"/> as <paramref name="type"/> (a primitive number type or decimal), or null when
    /// it does not fit: not finite as a float or double, a fraction or out of range for a whole number type.
    /// </summary>
    /// <exception cref="NotSupportedException"><paramref name="type"/> is not a number type.</exception>
    public static object? Number(JsonElement e, Type type)
    {
        if (e.ValueKind != JsonValueKind.Number)
            return null;
        return Type.GetTypeCode(type) switch
        {
            TypeCode.Single => e.TryGetDouble(out var d) && float.IsFinite((float)d) ? (float)d : null,
            TypeCode.Double => e.TryGetDouble(out var d) && double.IsFinite(d) ? d : null,
            TypeCode.Decimal => e.TryGetDecimal(out var m) ? m : null,
            TypeCode.Int32 => e.TryGetInt32(out var i) ? i : null,
            TypeCode.Int64 => e.TryGetInt64(out var l) ? l : null,
            TypeCode.Int16 => e.TryGetInt16(out var s) ? s : null,
            TypeCode.Byte => e.TryGetByte(out var b) ? b : null,
            TypeCode.SByte => e.TryGetSByte(out var sb) ? sb : null,
            TypeCode.UInt32 => e.TryGetUInt32(out var ui) ? ui : null,
            TypeCode.UInt64 => e.TryGetUInt64(out var ul) ? ul : null,
            TypeCode.UInt16 => e.TryGetUInt16(out var us) ? us : null,
            _ => throw new NotSupportedException($"{type.Name} values cannot be read from data"),
        };
    }

    /// <summary>Why the number <paramref name="e"/> does not fit <paramref name="type"/>, e.g. "expected a whole number, got 1.5".</summary>
    public static string NumberMismatch(JsonElement e, Type type)
    {
        var whole = type != typeof(float) && type != typeof(double) && type != typeof(decimal);
        var raw = Quoted.Excerpt(e.GetRawText());
        return whole && (raw.Contains('.') || raw.Contains('e') || raw.Contains('E'))
            ? $"expected a whole number, got {raw}"
            : $"{raw} is out of range for {type.Name}";
    }

    /// <summary>
    /// Reads an enum value written as one of its names. Only a [Flags] enum takes several names joined by commas;
    /// numbers ("1", "+1") and comma lists of other enums are refused, so "Box, Sphere" never reads as their OR.
    /// </summary>
    public static bool TryParseEnum(Type type, string text, bool ignoreCase, [NotNullWhen(true)] out object? value)
    {
        value = null;
        if (!type.IsDefined(typeof(FlagsAttribute), false))
            return TryName(type, text, ignoreCase, out value);
        // Every part must be a name; the parser then joins them.
        foreach (var part in text.Split(','))
            if (!TryName(type, part.Trim(), ignoreCase, out _))
                return false;
        return Enum.TryParse(type, text, ignoreCase, out value);
    }

    private static bool TryName(Type type, string text, bool ignoreCase, [NotNullWhen(true)] out object? value)
    {
        var comparison = ignoreCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        foreach (var name in Enum.GetNames(type))
        {
            if (string.Equals(name, text, comparison))
            {
                value = Enum.Parse(type, name);
                return true;
            }
        }
        value = null;
        return false;
    }
}
