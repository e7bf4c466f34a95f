using System.Runtime.CompilerServices;

namespace EventSystem.Runtime.Core.Keys;

/// <summary>
/// The text of a key enumeration value's name, looked up without boxing. Values from 0 to
/// <see cref="DenseLimit"/> - 1 also get a slot index, so a raise can find its handler list without hashing.
/// A value with no declared name becomes the decimal text of its number.
/// </summary>
internal static class EnumKey<TEnum>
    where TEnum : struct, Enum
{
    public const int DenseLimit = 128;

    public static readonly int Id = EnumKeyIds.Next();

    private static readonly string?[] DenseNames;
    private static readonly Dictionary<TEnum, string> SparseNames = new();

    static EnumKey()
    {
        var max = -1;
        var values = Enum.GetValues<TEnum>();
        foreach (var value in values)
        {
            var raw = ToRaw(value);
            if (raw < DenseLimit)
                max = Math.Max(max, (int)raw);
        }
        DenseNames = new string?[max + 1];
        foreach (var value in values)
        {
            // Enum.GetName picks one name when several share a value; every call site sees the same one.
            var name = Enum.GetName(value)!;
            var raw = ToRaw(value);
            if (raw < DenseLimit)
                DenseNames[raw] = name;
            else
                SparseNames[value] = name;
        }
    }

    /// <summary>Number of slots a per-type table needs.</summary>
    public static int DenseCount => DenseNames.Length;

    /// <summary>The slot of a declared value below the dense limit, or -1.</summary>
    public static int SlotOf(TEnum value)
    {
        var raw = ToRaw(value);
        return raw < (ulong)DenseNames.Length && DenseNames[raw] is not null ? (int)raw : -1;
    }

    public static string NameAt(int slot) => DenseNames[slot]!;

    public static string Name(TEnum value)
    {
        var raw = ToRaw(value);
        if (raw < (ulong)DenseNames.Length && DenseNames[raw] is { } dense)
            return dense;
        return SparseNames.TryGetValue(value, out var sparse) ? sparse : value.ToString("D");
    }

    // Negative values read as large unsigned numbers and so never land in the dense table.
    private static ulong ToRaw(TEnum value) => Unsafe.SizeOf<TEnum>() switch
    {
        1 => Unsafe.As<TEnum, byte>(ref value),
        2 => Unsafe.As<TEnum, ushort>(ref value),
        4 => Unsafe.As<TEnum, uint>(ref value),
        _ => Unsafe.As<TEnum, ulong>(ref value),
    };
}
