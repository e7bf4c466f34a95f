using System.Globalization;
using System.Numerics;
using System.Text.Json;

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

/// <summary>Reads one value of a codec's kind; false, with the reason, when the JSON does not hold one.</summary>
internal delegate bool TryReadValue(JsonElement e, ReadPolicy policy, out object? value, out CodecError error);

/// <summary>
/// One kind of value: how its JSON is read and written. A failed read only says why: the caller names the file or
/// field in its own words, so the asset reader and the stored-progress reader keep their messages.
/// </summary>
internal sealed class ValueCodec
{
    public required TryReadValue TryRead { get; init; }

    public required Action<Utf8JsonWriter, object> Write { get; init; }
}

/// <summary>The value kinds every JSON reader and writer of the engine shares, by the declared type.</summary>
internal static class ValueCodecs
{
    private static readonly Dictionary<Type, ValueCodec> Table = new()
    {
        [typeof(string)] = new ValueCodec
        {
            TryRead = static (JsonElement e, ReadPolicy _, out object? value, out CodecError error) =>
            {
                value = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
                error = CodecError.Wanted("a text", e);
                return value is not null;
            },
            Write = static (w, value) => w.WriteStringValue((string)value),
        },
        [typeof(bool)] = new ValueCodec
        {
            TryRead = static (JsonElement e, ReadPolicy _, out object? value, out CodecError error) =>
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
            TryRead = static (JsonElement e, ReadPolicy policy, out object? value, out CodecError error) =>
            {
                var ok = TryReadQuaternion(e, policy, out var q, out error);
                value = ok ? q : null;
                return ok;
            },
            Write = static (w, v) => WriteFloats(w, "xyzw", ((Quaternion)v).X, ((Quaternion)v).Y, ((Quaternion)v).Z, ((Quaternion)v).W),
        },
        [typeof(Color)] = new ValueCodec
        {
            TryRead = static (JsonElement e, ReadPolicy policy, out object? value, out CodecError error) =>
            {
                var ok = TryReadColor(e, policy, out var c, out error);
                value = ok ? c : null;
                return ok;
            },
            Write = static (w, v) => WriteFloats(w, "rgba", ((Color)v).R, ((Color)v).G, ((Color)v).B, ((Color)v).A),
        },
    };

    /// <summary>The codec of <paramref name="type"/> (not nullable), or null when the caller reads it itself.</summary>
    public static ValueCodec? For(Type type) => Table.GetValueOrDefault(type);

    private static ValueCodec Vector(string names, Func<float[], object> make, Action<Utf8JsonWriter, object> write) => new()
    {
        TryRead = (JsonElement e, ReadPolicy policy, out object? value, out CodecError error) =>
        {
            var ok = TryReadFloats(e, policy, names.Length, names.Length, names, out var f, out error);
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

    /// <summary>
    /// A float: strictly a finite number; leniently also the texts "NaN", "Infinity" and "-Infinity", and read from
    /// its own text, since through a double it could round twice and miss by one step.
    /// </summary>
    private static bool TryReadFloat(JsonElement e, ReadPolicy policy, string member, out float value, out CodecError error)
    {
        value = 0;
        error = default;
        if (policy == ReadPolicy.Lenient && e.ValueKind == JsonValueKind.String)
        {
            switch (e.GetString())
            {
                case "NaN": value = float.NaN; return true;
                case "Infinity": value = float.PositiveInfinity; return true;
                case "-Infinity": value = float.NegativeInfinity; return true;
            }
        }
        if (e.ValueKind != JsonValueKind.Number)
        {
            error = CodecError.Wanted("a number", e, member);
            return false;
        }
        if (policy == ReadPolicy.Lenient)
        {
            var raw = e.GetRawText();
            value = float.Parse(raw, NumberStyles.Float, CultureInfo.InvariantCulture);
            if (float.IsFinite(value))
                return true;
            error = CodecError.Says($"{Quoted.Excerpt(raw)} is out of range for Single", member);
            return false;
        }
        if (JsonValues.Number(e, typeof(float)) is float f)
        {
            value = f;
            return true;
        }
        error = CodecError.Says(JsonValues.NumberMismatch(e, typeof(float)), member);
        return false;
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
