/*
 * Makes codecs on demand for enumerations, arrays and lists, and reads layer masks and curves from
 * JSON. OfKind answers from a cache and calls MakeKind for a type it has not met; each codec made
 * closes over its type. A reader returns true with the value, or false with a CodecError whose
 * Member is only the path below the value, to which FieldJson adds its own path in front.
 * Container codecs set Nests and pass each item to at.Nested, so FieldJson checks its depth limit
 * first and reads the items itself. Strict policy and the lenient one for stored progress accept
 * different forms.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Text.Json;
using Brelt.Engine.Animation;
using Brelt.Engine.Physics;

namespace Brelt.Engine.Json;

internal static partial class ValueCodecs
{
    // Kinds that stand for many types (each enumeration, each list type) get a codec of their own, made once.
    private static readonly ConcurrentDictionary<Type, ValueCodec?> Kinds = new();

    /// <summary>
    /// A null answer is cached too, so a type of no kind is examined once. Threads that race may
    /// each make a codec, but all receive the one stored; a codec holds only its type, so the spare
    /// does no harm.
    /// </summary>
    private static ValueCodec? OfKind(Type type) => Kinds.GetOrAdd(type, static t => MakeKind(t));

    /// <summary>
    /// For example int[] goes to Items, int[,] to Grid and List&lt;int&gt; to Items. The list test
    /// compares the generic definition itself, so a class derived from List&lt;T&gt; or a field
    /// typed IList&lt;T&gt; gets null.
    /// </summary>
    private static ValueCodec? MakeKind(Type type)
    {
        if (type.IsEnum)
            return Enumeration(type);
        // An array of more dimensions than one reads only from an asset, as lists in lists, one level a dimension.
        if (type.IsArray)
            return type.GetArrayRank() == 1 ? Items(type, type.GetElementType()!, null) : Grid(type);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return Items(type, type.GetGenericArguments()[0], null);
        return null;
    }

    private static ValueCodec StrictOnly(TryReadValue read) => new() { TryRead = read, Only = ReadPolicy.Strict };

    /// <summary>
    /// An enumeration: by one of its names (a [Flags] one by names joined by commas); stored progress also by its
    /// number, as it is written.
    /// </summary>
    private static ValueCodec Enumeration(Type type) => new()
    {
        TryRead = (JsonElement e, in ValueReading at, out object? value, out CodecError error) =>
        {
            error = default;
            if (e.ValueKind == JsonValueKind.String && JsonValues.TryParseEnum(type, e.GetString()!, ignoreCase: false, out value))
                return true;
            // The call above is skipped when the element is not a string, so value still needs an
            // assignment here.
            value = null;
            if (at.Policy == ReadPolicy.Strict)
            {
                var names = $"a name of {type.Name} ({string.Join(", ", Enum.GetNames(type))})";
                error = e.ValueKind == JsonValueKind.String
                    ? CodecError.Says($"expected {names}, got {Quoted.Text(e.GetString(), '\'')}")
                    : CodecError.Wanted(names, e);
                return false;
            }
            // Only the lenient path gets here, and a text that is no name ends here as well.
            if (e.ValueKind != JsonValueKind.Number)
            {
                error = CodecError.Wanted($"a number or a name of {type.Name}", e);
                return false;
            }
            var underlying = Enum.GetUnderlyingType(type);
            if (JsonValues.Number(e, underlying) is not { } number)
            {
                error = CodecError.Says(JsonValues.NumberMismatch(e, underlying));
                return false;
            }
            // ToObject does not ask whether the number has a name. For an enumeration over byte,
            // 200 is accepted even when no member has it, while 300 was refused above as out of
            // range.
            value = Enum.ToObject(type, number);
            return true;
        },
        Write = (w, v) => WriteInteger(w, v, Enum.GetUnderlyingType(type)),
    };

    /// <summary>An array or a list: a JSON list whose items are read by the caller as <paramref name="element"/>.</summary>
    private static ValueCodec Items(Type type, Type element, ReadPolicy? only) => new()
    {
        TryRead = (JsonElement e, in ValueReading at, out object? value, out CodecError error) =>
        {
            error = default;
            value = null;
            if (e.ValueKind != JsonValueKind.Array)
            {
                error = CodecError.Wanted(at.Policy == ReadPolicy.Strict ? "a list" : "an array", e);
                return false;
            }
            var count = e.GetArrayLength();
            var i = 0;
            if (type.IsArray)
            {
                var array = Array.CreateInstance(element, count);
                foreach (var item in e.EnumerateArray())
                {
                    // Nested has no error result to test: under FieldJson a bad item throws a
                    // FormatException carrying the full path, so this loop ends by exception and
                    // never returns false.
                    array.SetValue(at.Nested(item, element, $"[{i}]"), i);
                    i++;
                }
                value = array;
                return true;
            }
            // The single int picks the capacity constructor: the list starts empty with room for
            // count items, so they must be added, not set by index. The non-generic IList is used
            // because the element type is known only at run time.
            var list = (IList)Activator.CreateInstance(type, count)!;
            foreach (var item in e.EnumerateArray())
                list.Add(at.Nested(item, element, $"[{i++}]"));
            value = list;
            return true;
        },
        Only = only,
        Nests = true,
    };

    /// <summary>
    /// An array of two or more dimensions: a list of rows, each a list of the next dimension's rows, all of one
    /// length at each level (e.g. [[1, 2, 3], [4, 5, 6]] for an int[2, 3]); the items are read by the caller.
    /// </summary>
    private static ValueCodec Grid(Type type) => new()
    {
        TryRead = (JsonElement e, in ValueReading at, out object? value, out CodecError error) =>
        {
            value = null;
            var lengths = new int[type.GetArrayRank()];
            var row = e;
            // Sizes come from the first row at each level: [[1, 2, 3], [4, 5, 6]] gives 2, then 3
            // from [1, 2, 3]. The other rows are not looked at until TryFill compares them with
            // these sizes.
            for (var d = 0; d < lengths.Length; d++)
            {
                if (row.ValueKind != JsonValueKind.Array)
                {
                    error = CodecError.Wanted($"a list of lists, {lengths.Length} deep", row, FirstItems(d));
                    return false;
                }
                lengths[d] = row.GetArrayLength();
                // An empty list has no first row to descend into, so the deeper lengths stay 0: []
                // read as an int[,] becomes an int[0, 0].
                if (lengths[d] == 0)
                    break;
                if (d + 1 < lengths.Length)
                    row = row[0];
            }
            var array = Array.CreateInstance(type.GetElementType()!, lengths);
            // One index array serves the whole recursion; the call for dimension d writes only
            // slot d.
            var index = new int[lengths.Length];
            if (!TryFill(e, 0, at, array, index, out error))
                return false;
            value = array;
            return true;
        },
        Only = ReadPolicy.Strict,
        Nests = true,
    };

    /// <summary>
    /// The first row at any depth has an index of zeros, which a new int array already is; at depth
    /// 0 the index is empty.
    /// </summary>
    private static string FirstItems(int depth) => GridIndex.Text(new int[depth]);

    /// <summary>
    /// Fills dimension d from one row and recurses until the last dimension, where the items are.
    /// False means a wrong shape; the array may then be partly filled, and Grid drops it.
    /// </summary>
    private static bool TryFill(JsonElement row, int d, in ValueReading at, Array array, int[] index, out CodecError error)
    {
        error = default;
        // Slots from d on may hold positions left from an earlier row, so only the first d name
        // this row.
        var member = GridIndex.Text(index[..d]);
        if (row.ValueKind != JsonValueKind.Array)
        {
            error = CodecError.Wanted($"a list of {array.GetLength(d)}", row, member);
            return false;
        }
        // With [[1, 2, 3], [4, 5]] the second row fails here: 3 expected, 2 got. Equal lengths
        // also keep every index below within the array and leave no cell unset.
        if (row.GetArrayLength() != array.GetLength(d))
        {
            error = CodecError.Says($"expected {array.GetLength(d)} items, as the first row at this level has, got {row.GetArrayLength()}", member);
            return false;
        }
        var i = 0;
        foreach (var item in row.EnumerateArray())
        {
            index[d] = i++;
            if (d + 1 < index.Length)
            {
                if (!TryFill(item, d + 1, at, array, index, out error))
                    return false;
            }
            else
            {
                array.SetValue(at.Nested(item, array.GetType().GetElementType()!, $"{member}[{index[d]}]"), index);
            }
        }
        return true;
    }

    /// <summary>A layer mask: the list of its layer numbers, e.g. [8], or the mask bits as one number.</summary>
    private static bool TryReadLayerMask(JsonElement e, in ValueReading at, out object? value, out CodecError error)
    {
        value = null;
        error = default;
        // A number that is no int, such as 1.5 or 4294967295, falls through to the error below. A
        // mask with bit 31 set is therefore written as a negative number; -1 is all 32 layers.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var bits))
        {
            value = new LayerMask(bits);
            return true;
        }
        if (e.ValueKind != JsonValueKind.Array)
        {
            error = CodecError.Wanted("a list of layer numbers (0 to 31) or the mask bits", e);
            return false;
        }
        var mask = 0;
        foreach (var item in e.EnumerateArray())
        {
            // The cast to uint turns negative numbers into very large ones, so one comparison
            // checks both ends. It must come before the shift: C# uses only the low five bits of
            // the count, and 1 << 32 would set layer 0.
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out var layer) || (uint)layer > 31)
            {
                error = CodecError.Says("a layer is a number from 0 to 31");
                return false;
            }
            // [0, 3] gives 1 | 8 = 9; a repeated layer changes nothing, and an empty list leaves
            // 0.
            mask |= 1 << layer;
        }
        value = new LayerMask(mask);
        return true;
    }

    /// <summary>
    /// A layer mask in stored progress: {"Bits": n} as it is written, other members passed over; {} (as a mask was once
    /// written, its bits lost) is no layer. The bits as one number read too.
    /// </summary>
    private static bool TryReadStoredLayerMask(JsonElement e, out object? value, out CodecError error)
    {
        value = null;
        error = default;
        // Starting from the element itself lets the bare number and the object form share the one
        // read below.
        var bits = e;
        var member = "";
        if (e.ValueKind == JsonValueKind.Object)
        {
            if (!e.TryGetProperty(nameof(LayerMask.Bits), out bits))
            {
                value = LayerMask.Nothing;
                return true;
            }
            member = "." + nameof(LayerMask.Bits);
        }
        else if (e.ValueKind != JsonValueKind.Number)
        {
            error = CodecError.Wanted("an object (LayerMask) or the mask bits", e);
            return false;
        }
        if (!TryReadNumber(bits, ReadPolicy.Lenient, typeof(int), member, out var number, out error))
            return false;
        // This cast unboxes, which succeeds only for a boxed int, so it must match the type asked
        // for above.
        value = new LayerMask((int)number!);
        return true;
    }

    /// <summary>A curve: the list of its keys, or an object holding that list as "keys".</summary>
    private static bool TryReadCurve(JsonElement e, in ValueReading at, out object? value, out CodecError error)
    {
        value = null;
        var keysElement = e;
        var member = "";
        if (e.ValueKind == JsonValueKind.Object)
        {
            // Names are checked before "keys" is looked up, so {"key": []} is reported as an
            // unknown member and only {} as lacking its keys.
            foreach (var p in e.EnumerateObject())
            {
                if (p.Name != "keys")
                {
                    error = CodecError.Says("unknown member; a curve has \"keys\"", $".{p.Name}");
                    return false;
                }
            }
            if (!e.TryGetProperty("keys", out keysElement))
            {
                error = CodecError.Says("a curve needs \"keys\"");
                return false;
            }
            member = ".keys";
        }
        if (keysElement.ValueKind != JsonValueKind.Array)
        {
            error = CodecError.Wanted("a list of curve keys", keysElement, member);
            return false;
        }
        var keys = new CurveKey[keysElement.GetArrayLength()];
        var i = 0;
        foreach (var k in keysElement.EnumerateArray())
        {
            if (!TryReadKey(k, out keys[i], out error))
            {
                // The path grows from the inside out: a fault at ".time" in the third key of an
                // object becomes ".keys[2].time".
                error = error with { Member = $"{member}[{i}]{error.Member}" };
                return false;
            }
            i++;
        }
        value = new Curve(keys);
        // An empty list never enters the loop, so error has to be set here.
        error = default;
        return true;
    }

    /// <summary>
    /// Fits the typed reader to the codec signature; on failure value is null, so a half-read key
    /// does not get out.
    /// </summary>
    private static bool TryReadCurveKey(JsonElement e, in ValueReading at, out object? value, out CodecError error)
    {
        var ok = TryReadKey(e, out var key, out error);
        value = ok ? key : null;
        return ok;
    }

    /// <summary>A curve key: [time, value], [time, value, inTangent, outTangent] or an object of those names.</summary>
    private static bool TryReadKey(JsonElement e, out CurveKey key, out CodecError error)
    {
        key = default;
        error = default;
        if (e.ValueKind == JsonValueKind.Array)
        {
            var n = e.GetArrayLength();
            if (n != 2 && n != 4)
            {
                error = CodecError.Says($"a key is [time, value] or [time, value, inTangent, outTangent], got {n} numbers");
                return false;
            }
            if (!TryReadFloats(e, ReadPolicy.Strict, n, n, "abcd", out var f, out error))
                return false;
            // The short form has flat tangents: [1, 5] is time 1, value 5 and both tangents 0.
            key = new CurveKey(f[0], f[1], n == 4 ? f[2] : 0f, n == 4 ? f[3] : 0f);
            return true;
        }
        if (e.ValueKind != JsonValueKind.Object)
        {
            error = CodecError.Wanted("a curve key", e);
            return false;
        }
        // A missing number and a written 0 look alike in the key, so these flags record what was
        // present. Tangents need none: left out, they stay 0.
        bool hasTime = false, hasValue = false;
        foreach (var p in e.EnumerateObject())
        {
            // The number is read before the name is judged, so an unknown member holding a text is
            // reported for its value, not its name.
            if (!TryReadFloat(p.Value, ReadPolicy.Strict, $".{p.Name}", out var v, out error))
                return false;
            switch (p.Name)
            {
                case "time": key.Time = v; hasTime = true; break;
                case "value": key.Value = v; hasValue = true; break;
                case "inTangent": key.InTangent = v; break;
                case "outTangent": key.OutTangent = v; break;
                default:
                    error = CodecError.Says("unknown member; a key has time, value, inTangent, outTangent", $".{p.Name}");
                    return false;
            }
        }
        if (!hasTime || !hasValue)
        {
            error = CodecError.Says("a key needs both time and value");
            return false;
        }
        return true;
    }
}
