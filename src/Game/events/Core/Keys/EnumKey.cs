using System.Runtime.CompilerServices;

namespace EventSystem.Runtime.Core.Keys;

/// <summary>
/// The text of a key enumeration value's name, found without boxing. A value with no declared name becomes the
/// decimal text of its number.
/// </summary>
internal static class EnumKey<TEnum>
    where TEnum : struct, Enum
{
    /// <summary>Values below this get a slot in the per-value list caches.</summary>
    public const int DenseLimit = 128;

    private static readonly string?[] DenseNames;
    private static readonly Dictionary<TEnum, string> SparseNames = new();

    static EnumKey()
    {
        var max = -1;
        var values = Enum.GetValues<TEnum>();
        foreach (var value in values)
        {
            var raw = Raw(value);
            if (raw < DenseLimit)
                max = Math.Max(max, (int)raw);
        }
        DenseNames = new string?[max + 1];
        foreach (var value in values)
        {
            // When several names share a value, Enum.GetName picks one; every call site sees the same one.
            var name = Enum.GetName(value)!;
            var raw = Raw(value);
            if (raw < DenseLimit)
                DenseNames[raw] = name;
            else
                SparseNames[value] = name;
        }
    }

    /// <summary>Length of a per-value cache: one slot per value from 0 to the largest declared value below the limit.</summary>
    public static int SlotCount => DenseNames.Length;

    public static string Name(TEnum value)
    {
        var raw = Raw(value);
        if (raw < (ulong)DenseNames.Length && DenseNames[raw] is { } dense)
            return dense;
        return SparseNames.TryGetValue(value, out var sparse) ? sparse : value.ToString("D");
    }

    /// <summary>The value's bits as an unsigned number; negative values read as large numbers and so get no slot.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong Raw(TEnum value) => Unsafe.SizeOf<TEnum>() switch
    {
        1 => Unsafe.As<TEnum, byte>(ref value),
        2 => Unsafe.As<TEnum, ushort>(ref value),
        4 => Unsafe.As<TEnum, uint>(ref value),
        _ => Unsafe.As<TEnum, ulong>(ref value),
    };
}
