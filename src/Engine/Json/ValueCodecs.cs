using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Brelt.Engine.Animation;
using Brelt.Engine.Physics;

namespace Brelt.Engine.Json;

/// <summary>
/// How a reader takes a value: an asset file is written by hand, so anything that does not fit is refused; stored
/// progress was written by this program (or a later one), so unknown members are passed over and the texts of
/// non-finite floats read back.
/// </summary>
internal enum ReadPolicy
{
    Strict,
    Lenient,
}

/// <summary>
/// Why a value did not read: at <see cref="Member"/> (added to the field's path, e.g. ".x" or "[1]"), either what was
/// expected and the element found there, or a whole message.
/// </summary>
internal readonly record struct CodecError(string Member, string? Expected, JsonElement Got, string? Message)
{
    public static CodecError Wanted(string what, JsonElement got, string member = "") => new(member, what, got, null);

    public static CodecError Says(string message, string member = "") => new(member, null, default, message);
}

/// <summary>A reader that a codec hands the values inside its own (a list's items) back to.</summary>
internal interface IValueReader
{
    /// <summary>Reads <paramref name="e"/> as <paramref name="type"/> at <paramref name="path"/>; fails with the reader's own error naming that place.</summary>
    object? ReadValue(JsonElement e, Type type, string scope, string path, int depth);
}

/// <summary>
/// Where a codec reads: under which policy, and for a value that holds others, the reader and place they are read
/// at (the scope is the reader's own prefix, e.g. the object path of an asset; the path the field's).
/// </summary>
internal readonly struct ValueReading(ReadPolicy policy, IValueReader? reader = null, string scope = "", string path = "", int depth = 0)
{
    public ReadPolicy Policy => policy;

    /// <summary>Reads a value inside this one, at <paramref name="member"/> past this one's path (".keys", "[2]").</summary>
    public object? Nested(JsonElement e, Type type, string member) =>
        (reader ?? throw new InvalidOperationException("This reading has no reader for the values inside it.")).ReadValue(e, type, scope, path + member, depth + 1);
}

/// <summary>Reads one value of a codec's kind; false, with the reason, when the JSON does not hold one.</summary>
internal delegate bool TryReadValue(JsonElement e, in ValueReading at, out object? value, out CodecError error);

/// <summary>
/// One kind of value: how its JSON is read and written. A failed read only says why: the caller names the file or
/// field in its own words, so the asset reader and the stored-progress reader keep their messages. A value read
/// inside one (a list's item) is read by the caller, and fails in the caller's words at once.
/// </summary>
internal sealed class ValueCodec
{
    public required TryReadValue TryRead { get; init; }

    /// <summary>How the value is written; null for a kind that is only ever read (an asset's curve).</summary>
    public Action<Utf8JsonWriter, object>? Write { get; init; }

    /// <summary>The one policy this kind is read under; null for both. Under the other, the type reads as a record of its fields.</summary>
    public ReadPolicy? Only { get; init; }

    /// <summary>Whether the value holds other values, and so counts a level of nesting.</summary>
    public bool Nests { get; init; }
}

/// <summary>The value kinds every JSON reader and writer of the engine shares, by the declared type.</summary>
internal static partial class ValueCodecs
{
    private static readonly Dictionary<Type, ValueCodec> Table = new()
    {
        [typeof(string)] = new ValueCodec
        {
            TryRead = static (JsonElement e, in ValueReading _, out object? value, out CodecError error) =>
            {
                value = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
                error = CodecError.Wanted("a text", e);
                return value is not null;
            },
            Write = static (w, value) => w.WriteStringValue((string)value),
        },
        [typeof(bool)] = new ValueCodec
        {
            TryRead = static (JsonElement e, in ValueReading _, out object? value, out CodecError error) =>
            {
                value = e.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => null,
                };
                error = CodecError.Wanted("true or false", e);
                return value is not null;
            },
            Write = static (w, value) => w.WriteBooleanValue((bool)value),
        },
        [typeof(Vector2)] = Vector("xy", static f => new Vector2(f[0], f[1]), static (w, v) => WriteFloats(w, "xy", ((Vector2)v).X, ((Vector2)v).Y)),
        [typeof(Vector3)] = Vector("xyz", static f => new Vector3(f[0], f[1], f[2]),
            static (w, v) => WriteFloats(w, "xyz", ((Vector3)v).X, ((Vector3)v).Y, ((Vector3)v).Z)),
        [typeof(Vector4)] = Vector("xyzw", static f => new Vector4(f[0], f[1], f[2], f[3]),
            static (w, v) => WriteFloats(w, "xyzw", ((Vector4)v).X, ((Vector4)v).Y, ((Vector4)v).Z, ((Vector4)v).W)),
        [typeof(Quaternion)] = new ValueCodec
        {
            TryRead = static (JsonElement e, in ValueReading at, out object? value, out CodecError error) =>
            {
                var ok = TryReadQuaternion(e, at.Policy, out var q, out error);
                value = ok ? q : null;
                return ok;
            },
            Write = static (w, v) => WriteFloats(w, "xyzw", ((Quaternion)v).X, ((Quaternion)v).Y, ((Quaternion)v).Z, ((Quaternion)v).W),
        },
        [typeof(Color)] = new ValueCodec
        {
            TryRead = static (JsonElement e, in ValueReading at, out object? value, out CodecError error) =>
            {
                var ok = TryReadColor(e, at.Policy, out var c, out error);
                value = ok ? c : null;
                return ok;
            },
            Write = static (w, v) => WriteFloats(w, "rgba", ((Color)v).R, ((Color)v).G, ((Color)v).B, ((Color)v).A),
        },
        [typeof(float)] = Number(typeof(float), static (w, v) => WriteFloat(w, (float)v)),
        [typeof(double)] = Number(typeof(double), static (w, v) => WriteDouble(w, (double)v)),
        [typeof(decimal)] = Number(typeof(decimal), static (w, v) => w.WriteNumberValue((decimal)v)),
        [typeof(int)] = Number(typeof(int), WriteInteger),
        [typeof(long)] = Number(typeof(long), WriteInteger),
        [typeof(short)] = Number(typeof(short), WriteInteger),
        [typeof(sbyte)] = Number(typeof(sbyte), WriteInteger),
        [typeof(uint)] = Number(typeof(uint), WriteInteger),
        [typeof(ulong)] = Number(typeof(ulong), WriteInteger),
        [typeof(ushort)] = Number(typeof(ushort), WriteInteger),
        [typeof(byte)] = Number(typeof(byte), WriteInteger),
        [typeof(nint)] = Number(typeof(nint), WriteInteger),
        [typeof(nuint)] = Number(typeof(nuint), WriteInteger),
        [typeof(LayerMask)] = new ValueCodec
        {
            TryRead = static (JsonElement e, in ValueReading at, out object? value, out CodecError error) => at.Policy == ReadPolicy.Strict
                ? TryReadLayerMask(e, at, out value, out error)
                : TryReadStoredLayerMask(e, out value, out error),
            // As the record of its one field; its field is a property's hidden one, which a record would leave out.
            Write = static (w, v) =>
            {
                w.WriteStartObject();
                w.WriteNumber(nameof(LayerMask.Bits), ((LayerMask)v).Bits);
                w.WriteEndObject();
            },
        },
        [typeof(Curve)] = StrictOnly(TryReadCurve),
        [typeof(CurveKey)] = StrictOnly(TryReadCurveKey),
        [typeof(char)] = new ValueCodec
        {
            // Stored progress writes a character as a text of one; an asset has no characters to give.
            TryRead = static (JsonElement e, in ValueReading at, out object? value, out CodecError error) =>
            {
                if (at.Policy == ReadPolicy.Strict)
                    return TryReadNumber(e, at.Policy, typeof(char), "", out value, out error);
                value = e.ValueKind == JsonValueKind.String && e.GetString() is { Length: 1 } one ? one[0] : null;
                error = CodecError.Wanted("a text of one character", e);
                return value is not null;
            },
            Write = static (w, v) => w.WriteStringValue(((char)v).ToString()),
        },
    };

    /// <summary>The codec that reads <paramref name="type"/> (not nullable) under <paramref name="policy"/>, or null when the caller reads it itself.</summary>
    public static ValueCodec? For(Type type, ReadPolicy policy) =>
        (Table.GetValueOrDefault(type) ?? OfKind(type)) is { } codec && (codec.Only is null || codec.Only == policy) ? codec : null;

    /// <summary>The codec that writes <paramref name="type"/>, or null when the caller writes it itself.</summary>
    public static ValueCodec? ForWriting(Type type) =>
        (Table.GetValueOrDefault(type) ?? OfKind(type)) is { Write: not null } codec ? codec : null;

    private static ValueCodec Vector(string names, Func<float[], object> make, Action<Utf8JsonWriter, object> write) => new()
    {
        TryRead = (JsonElement e, in ValueReading at, out object? value, out CodecError error) =>
        {
            var ok = TryReadFloats(e, at.Policy, names.Length, names.Length, names, out var f, out error);
            value = ok ? make(f) : null;
            return ok;
        },
        Write = write,
    };

    /// <summary>
    /// Floats named by the letters of <paramref name="names"/>: strictly a list of <paramref name="min"/> to
    /// <paramref name="max"/> numbers or an object of those letters; leniently an object, other members passed over.
    /// Members left out are 0.
    /// </summary>
    public static bool TryReadFloats(JsonElement e, ReadPolicy policy, int min, int max, string names, out float[] result, out CodecError error)
    {
        result = new float[max];
        error = default;
        if (policy == ReadPolicy.Lenient)
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                error = CodecError.Wanted($"an object of {string.Join(", ", names.ToCharArray())}", e);
                return false;
            }
            foreach (var member in e.EnumerateObject())
            {
                var index = member.Name.Length == 1 ? names.IndexOf(member.Name[0]) : -1;
                if (index >= 0 && !TryReadFloat(member.Value, policy, $".{member.Name}", out result[index], out error))
                    return false;
            }
            return true;
        }
        if (e.ValueKind == JsonValueKind.Array)
        {
            var n = e.GetArrayLength();
            if (n < min || n > max)
            {
                error = CodecError.Says(min == max ? $"expected {min} numbers, got {n}" : $"expected {min} to {max} numbers, got {n}");
                return false;
            }
            var i = 0;
            foreach (var item in e.EnumerateArray())
            {
                if (!TryReadFloat(item, policy, $"[{i}]", out result[i], out error))
                    return false;
                i++;
            }
            return true;
        }
        if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in e.EnumerateObject())
            {
                var index = p.Name.Length == 1 ? names.IndexOf(p.Name[0]) : -1;
                if (index < 0)
                {
                    error = CodecError.Says($"unknown member; expected {string.Join(", ", names.ToCharArray())}", $".{p.Name}");
                    return false;
                }
                if (!TryReadFloat(p.Value, policy, $".{p.Name}", out result[index], out error))
                    return false;
            }
            return true;
        }
        error = CodecError.Wanted($"a list of {max} numbers", e);
        return false;
    }

    /// <summary>
    /// A rotation: leniently its x, y, z, w as written; strictly also Euler degrees ([x, y, z] or {"euler": ...}),
    /// and never one that is not a rotation, normalised.
    /// </summary>
    private static bool TryReadQuaternion(JsonElement e, ReadPolicy policy, out Quaternion value, out CodecError error)
    {
        value = default;
        float[] d;
        if (policy == ReadPolicy.Lenient)
        {
            if (!TryReadFloats(e, policy, 4, 4, "xyzw", out d, out error))
                return false;
            value = new Quaternion(d[0], d[1], d[2], d[3]);
            return true;
        }
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("euler", out var euler))
        {
            foreach (var p in e.EnumerateObject())
                if (p.Name != "euler")
                {
                    error = CodecError.Says("unknown member; a rotation in Euler degrees holds only \"euler\"", $".{p.Name}");
                    return false;
                }
            if (!TryReadFloats(euler, policy, 3, 3, "xyz", out d, out error))
            {
                error = error with { Member = ".euler" + error.Member };
                return false;
            }
            value = MathX.FromEuler(new Vector3(d[0], d[1], d[2]));
            return true;
        }
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 3)
        {
            if (!TryReadFloats(e, policy, 3, 3, "xyz", out d, out error))
                return false;
            value = MathX.FromEuler(new Vector3(d[0], d[1], d[2]));
            return true;
        }
        // A left-out w would read as 0: a half turn instead of what was meant.
        if (e.ValueKind == JsonValueKind.Object
            && !(e.TryGetProperty("x", out _) && e.TryGetProperty("y", out _) && e.TryGetProperty("z", out _) && e.TryGetProperty("w", out _)))
        {
            error = CodecError.Says("a rotation written as x, y, z, w needs all four; write Euler degrees as [x, y, z] or {\"euler\": [x, y, z]}");
            return false;
        }
        if (!TryReadFloats(e, policy, 4, 4, "xyzw", out var q, out error))
            return false;
        var result = new Quaternion(q[0], q[1], q[2], q[3]);
        var length = result.Length();
        if (!(length > 1e-6f))
        {
            error = CodecError.Says("a rotation of length 0 is not a rotation");
            return false;
        }
        if (!float.IsFinite(length))
        {
            error = CodecError.Says($"[{q[0]}, {q[1]}, {q[2]}, {q[3]}] is too large to be a rotation");
            return false;
        }
        value = Quaternion.Normalize(result);
        return true;
    }

    /// <summary>A colour: leniently an object of r, g, b, a (left out: 0); strictly also "#RRGGBB(AA)" or a list of 3 or 4 numbers, alpha 1 unless given.</summary>
    private static bool TryReadColor(JsonElement e, ReadPolicy policy, out Color value, out CodecError error)
    {
        value = default;
        float[] f;
        if (policy == ReadPolicy.Lenient)
        {
            if (!TryReadFloats(e, policy, 4, 4, "rgba", out f, out error))
                return false;
            value = new Color(f[0], f[1], f[2], f[3]);
            return true;
        }
        if (e.ValueKind == JsonValueKind.String)
        {
            var text = e.GetString()!;
            error = CodecError.Says($"{Quoted.Text(text, '\'')} is not a colour; write \"#RRGGBB\" or \"#RRGGBBAA\"");
            return Color.TryParseHex(text, out value);
        }
        if (e.ValueKind == JsonValueKind.Object)
        {
            float r = 0, g = 0, b = 0, a = 1;
            foreach (var p in e.EnumerateObject())
            {
                if (!TryReadFloat(p.Value, policy, $".{p.Name}", out var v, out error))
                    return false;
                switch (p.Name)
                {
                    case "r": r = v; break;
                    case "g": g = v; break;
                    case "b": b = v; break;
                    case "a": a = v; break;
                    default:
                        error = CodecError.Says("unknown member; expected r, g, b, a", $".{p.Name}");
                        return false;
                }
            }
            value = new Color(r, g, b, a);
            error = default;
            return true;
        }
        if (!TryReadFloats(e, policy, 3, 4, "rgba", out f, out error))
            return false;
        value = new Color(f[0], f[1], f[2], e.GetArrayLength() == 4 ? f[3] : 1f);
        return true;
    }

    private static ValueCodec Number(Type type, Action<Utf8JsonWriter, object> write) => new()
    {
        TryRead = (JsonElement e, in ValueReading at, out object? value, out CodecError error) => TryReadNumber(e, at.Policy, type, "", out value, out error),
        Write = write,
    };

    private static bool TryReadFloat(JsonElement e, ReadPolicy policy, string member, out float value, out CodecError error)
    {
        var ok = TryReadNumber(e, policy, typeof(float), member, out var boxed, out error);
        value = ok ? (float)boxed! : 0;
        return ok;
    }

    /// <summary>
    /// A number of <paramref name="type"/>: strictly a JSON number that fits. Leniently a float or double also reads
    /// the texts "NaN", "Infinity" and "-Infinity", and from its own text, since through a double a float could round
    /// twice and miss by one step.
    /// </summary>
    public static bool TryReadNumber(JsonElement e, ReadPolicy policy, Type type, string member, out object? value, out CodecError error)
    {
        value = null;
        error = default;
        var single = type == typeof(float);
        var real = single || type == typeof(double);
        if (policy == ReadPolicy.Lenient && real && e.ValueKind == JsonValueKind.String)
        {
            double? special = e.GetString() switch
            {
                "NaN" => double.NaN,
                "Infinity" => double.PositiveInfinity,
                "-Infinity" => double.NegativeInfinity,
                _ => null,
            };
            if (special is { } d)
            {
                value = single ? (object)(float)d : d;
                return true;
            }
        }
        if (e.ValueKind != JsonValueKind.Number)
        {
            error = CodecError.Wanted("a number", e, member);
            return false;
        }
        if (policy == ReadPolicy.Lenient && real)
        {
            var raw = e.GetRawText();
            bool finite;
            if (single)
            {
                var f = float.Parse(raw, NumberStyles.Float, CultureInfo.InvariantCulture);
                (finite, value) = (float.IsFinite(f), f);
            }
            else
            {
                var d = double.Parse(raw, NumberStyles.Float, CultureInfo.InvariantCulture);
                (finite, value) = (double.IsFinite(d), d);
            }
            if (finite)
                return true;
            value = null;
            error = CodecError.Says($"{Quoted.Excerpt(raw)} is out of range for {type.Name}", member);
            return false;
        }
        try
        {
            value = JsonValues.Number(e, type);
        }
        catch (NotSupportedException ex) when (policy == ReadPolicy.Strict)
        {
            error = CodecError.Says(ex.Message, member);
            return false;
        }
        if (value is not null)
            return true;
        error = CodecError.Says(JsonValues.NumberMismatch(e, type), member);
        return false;
    }

    /// <summary>A whole number as the decimal integer of its value.</summary>
    public static void WriteInteger(Utf8JsonWriter w, object value) => WriteInteger(w, value, value.GetType());

    public static void WriteInteger(Utf8JsonWriter w, object value, Type type)
    {
        if (type == typeof(ulong) || type == typeof(uint) || type == typeof(ushort) || type == typeof(byte) || type == typeof(nuint))
            w.WriteNumberValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
        else
            w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
    }

    public static void WriteDouble(Utf8JsonWriter w, double d)
    {
        if (double.IsFinite(d))
            w.WriteRawValue(d.ToString("R", CultureInfo.InvariantCulture), skipInputValidation: true);
        else
            w.WriteStringValue(double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity");
    }

    /// <summary>An object of one member per letter of <paramref name="names"/>.</summary>
    public static void WriteFloats(Utf8JsonWriter w, string names, params ReadOnlySpan<float> values)
    {
        w.WriteStartObject();
        for (var i = 0; i < values.Length; i++)
        {
            w.WritePropertyName(names.AsSpan(i, 1));
            WriteFloat(w, values[i]);
        }
        w.WriteEndObject();
    }

    /// <summary>The shortest text that reads back to the same float; the non-finite ones as "NaN", "Infinity", "-Infinity".</summary>
    public static void WriteFloat(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f))
            w.WriteRawValue(f.ToString("R", CultureInfo.InvariantCulture), skipInputValidation: true);
        else
            w.WriteStringValue(float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
    }
}
