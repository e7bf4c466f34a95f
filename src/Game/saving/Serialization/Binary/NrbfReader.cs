/*
 * Turns a decoded binary stream into an object by recursive descent. Read decodes the stream, Map
 * screens a record for nulls, repeats, depth and cycles, and Build picks a reading method by the
 * kind of the wanted type. The container methods return to Map through Member or their own element
 * loop, passing along a path that ends up in the error messages. The cache, the records in
 * progress and the running count last as long as the reader, so one instance serves one stream.
 * For a type with a surrogate, the reader hands itself over as the source of member values.
 */
using System.Collections;
using System.Formats.Nrbf;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using Brelt.Engine;
using Quillmoor.Modules.Utils.Serialization.Surrogates;
using SerializationException = System.Runtime.Serialization.SerializationException;

namespace Quillmoor.Modules.Utils.Serialization.Binary;

/// <summary>
/// Builds a value of an expected type from decoded records. The decoder only reads records; this side creates
/// nothing but the expected type and the types its fields declare. A record whose class is not the one expected
/// there (or, where a field is untyped, not one of <see cref="NrbfTypes.Untyped"/>) is refused by name.
/// A record that several places refer to is built once and the same value handed to each, as the format means it;
/// built one by one, shared references make a file of a few hundred bytes build millions of values.
/// </summary>
internal sealed class NrbfReader : IMemberReader
{
    /// <summary>How many values one stream may build; a save holds far fewer, so more is a damaged or crafted file.</summary>
    public const int MaxValues = 1 << 20;

    private readonly SurrogateSelector? _selector;
    /// <summary>
    /// Finished values by record and type. The type is part of the key because one record can be
    /// read twice, first as object and then as the class its name leads to.
    /// </summary>
    private readonly Dictionary<(SerializationRecord, Type), object?> _built = new(RecordComparer.Instance);
    /// <summary>
    /// The records whose building has begun but not ended, further up the call chain; meeting one
    /// of them again means a cycle.
    /// </summary>
    private readonly HashSet<(SerializationRecord, Type)> _building = new(RecordComparer.Instance);
    /// <summary>
    /// Values reserved so far. It only grows and stays at or below MaxValues, which the subtraction
    /// in Reserve relies on.
    /// </summary>
    private int _count;
    /// <summary>
    /// The record GetSingle and GetInt32 read from: set while a surrogate runs, null otherwise.
    /// </summary>
    private ClassRecord? _surrogateRecord;

    public NrbfReader(SurrogateSelector? selector)
    {
        _selector = selector;
    }

    public object? Read(Stream stream, Type expected)
    {
        // The stream stays open, since the caller owns it.
        var root = NrbfDecoder.Decode(stream, leaveOpen: true);
        return Map(root, expected, expected.Name, 0);
    }

    /// <summary>
    /// The order of the checks matters: a null is neither counted nor cached, a repeated record is
    /// answered from the cache before the depth and cycle checks, and a new one is counted before
    /// it is built.
    /// </summary>
    private object? Map(SerializationRecord? record, Type type, string path, int depth)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (record is null || record.RecordType is SerializationRecordType.ObjectNull
                or SerializationRecordType.ObjectNullMultiple or SerializationRecordType.ObjectNullMultiple256)
        {
            // Null fits a class or a nullable: read as int? it gives null, read as int it is
            // refused.
            if (type.IsValueType && underlying is null)
                throw new SerializationException($"{path}: null is not a {type.Name}");
            return null;
        }
        // A filled int? boxes as a plain int, so both are built and cached under the underlying
        // type.
        type = underlying ?? type;
        var key = (record, type);
        if (_built.TryGetValue(key, out var built))
            return built;
        // The root is at depth 0. A list takes two levels, one for its backing array and one for
        // the elements, so the elements of a root list are at depth 2.
        if (depth >= NrbfTypes.MaxDepth)
            throw new SerializationException($"{path}: the data nests deeper than {NrbfTypes.MaxDepth} levels");
        if (!_building.Add(key))
            throw new SerializationException($"{path}: the data refers back to itself; a cycle is not read");
        Reserve(1, path);
        try
        {
            built = Build(record, type, path, depth);
        }
        finally
        {
            _building.Remove(key);
        }
        // Stored once Build has returned, so no half-filled object is handed to another reference.
        _built[key] = built;
        return built;
    }

    private void Reserve(int values, string path)
    {
        // Compared by subtraction because adding could overflow an int. With 1,048,570 values
        // counted, 6 are left, so a request for 10 is refused and the count stays as it was.
        if (values > MaxValues - _count)
            throw new SerializationException(string.Create(CultureInfo.InvariantCulture,
                $"{path}: the data would build more than {MaxValues:N0} values, far more than a save holds; it is refused"));
        _count += values;
    }

    private object? Build(SerializationRecord record, Type type, string path, int depth)
    {
        var kind = NrbfTypes.KindOf(type, _selector);
        // These kinds are settled before the class check below, because their records may be
        // primitive or array records.
        switch (kind)
        {
            case ValueKind.Primitive:
            case ValueKind.String:
                return Primitive(record is PrimitiveTypeRecord p ? p.Value : BoxedRoot(record, path), type, path);
            case ValueKind.Untyped:
                return Untyped(record, path, depth);
            case ValueKind.Array:
                return ReadArray(record, type, path, depth);
        }
        var c = record as ClassRecord ?? throw new SerializationException($"{path}: a {type.Name} was expected, the file holds {Describe(record)}");
        // The name is compared before anything is created from the record.
        CheckName(c, type, path);
        switch (kind)
        {
            case ValueKind.Surrogate:
                // SetObjectData asks for members by name alone, so the record reaches GetSingle
                // and GetInt32 through this field. Neither of them leads back to Map, so one field
                // is enough.
                _surrogateRecord = c;
                try
                {
                    return _selector!.GetSurrogate(type)!.SetObjectData(this);
                }
                finally
                {
                    _surrogateRecord = null;
                }
            case ValueKind.List:
                return ReadList(c, type, path, depth);
            case ValueKind.Dictionary:
                return ReadDictionary(c, type, path, depth);
            default:
                return ReadRecord(c, type, path, depth);
        }
    }

    /// <summary>
    /// Unpacks a boxed value, which is a class record with its content in "m_value". A null or a
    /// nested record in that member is refused.
    /// </summary>
    private static object? BoxedRoot(SerializationRecord record, string path) =>
        record is ClassRecord c && c.HasMember("m_value") && c.GetRawValue("m_value") is { } v and not SerializationRecord
            ? v
            : throw new SerializationException($"{path}: a value was expected, the file holds {Describe(record)}");

    private static object? Primitive(object? value, Type type, string path)
    {
        if (value is null)
        {
            if (type.IsValueType)
                throw new SerializationException($"{path}: null is not a {type.Name}");
            return null;
        }
        var stored = type.IsEnum ? Enum.GetUnderlyingType(type) : type;
        // The match is exact, without widening: a stored Int32 is refused where a long is
        // expected. An enum is compared by its underlying type.
        if (value.GetType() != stored)
            throw new SerializationException($"{path}: a {type.Name} was expected, the file holds a {value.GetType().Name}");
        // Enum.ToObject also accepts a number that has no named member in the enum.
        return type.IsEnum ? Enum.ToObject(type, value) : value;
    }

    private object? Untyped(SerializationRecord record, string path, int depth)
    {
        switch (record)
        {
            case PrimitiveTypeRecord p:
                return p.Value;
            case ClassRecord c:
                var name = c.TypeName;
                // A name without an assembly is looked up as one from the system library.
                var key = (name.FullName, name.AssemblyName?.Name ?? NrbfTypes.SystemLibrary);
                if (!NrbfTypes.Untyped.TryGetValue(key, out var type))
                    throw Foreign(name.AssemblyQualifiedName, path);
                if (NrbfTypes.PrimitiveCode(type) != 0)
                    return BoxedRoot(c, path);
                // It is still the same level, so the depth is not raised. The key now holds the
                // concrete type instead of object, so the record is not mistaken for a cycle.
                return Map(c, type, path, depth);
            case ArrayRecord a:
                if (a.Rank != 1)
                    throw new SerializationException($"{path}: arrays of {a.Rank} dimensions are not read");
                // Without a plain one-dimensional array type the element stays null and the array
                // is read as object[], which sends its elements through Untyped one by one.
                var element = a.TypeName.IsSZArray ? a.TypeName.GetElementType() : null;
                Type arrayType;
                if (element is null)
                    arrayType = typeof(object[]);
                else if (element.FullName == "System.Object")
                    arrayType = typeof(object[]);
                else if (NrbfTypes.Untyped.TryGetValue((element.FullName, element.AssemblyName?.Name ?? NrbfTypes.SystemLibrary), out var known))
                    arrayType = known.MakeArrayType();
                else if (element.FullName == "System.String")
                    arrayType = typeof(string[]);
                else
                    throw Foreign(a.TypeName.AssemblyQualifiedName, path);
                return ReadArray(a, arrayType, path, depth);
            default:
                throw new SerializationException($"{path}: {Describe(record)} is not read");
        }
    }

    private object ReadArray(SerializationRecord record, Type type, string path, int depth)
    {
        if (record is not ArrayRecord { Rank: 1 } array)
            throw new SerializationException($"{path}: an array was expected, the file holds {Describe(record)}");
        var element = type.GetElementType()!;
        if (NrbfTypes.PrimitiveCode(element) != 0 && record.RecordType == SerializationRecordType.ArraySinglePrimitive)
        {
            var stored = element.IsEnum ? Enum.GetUnderlyingType(element) : element;
            // Primitive arrays are taken over whole, without a Map call per element.
            var values = array.GetArray(stored.MakeArrayType());
            if (!element.IsEnum)
                return values;
            // Enum elements are decoded as their underlying numbers, then copied into an array of
            // the enum type, because the field cannot take the plain number array.
            var result = Array.CreateInstance(element, values.Length);
            Array.Copy(values, result, values.Length);
            return result;
        }
        if (element == typeof(string) && array is SZArrayRecord<string> strings)
            return strings.GetArray();
        if (array is not SZArrayRecord<SerializationRecord> items)
            throw new SerializationException($"{path}: an array of {element.Name} was expected, the file holds {Describe(record)}");
        // Checked before the decoder lays out the elements: a short run of null records may stand for millions.
        Reserve(items.Length, path);
        var records = items.GetArray();
        var output = Array.CreateInstance(element, records.Length);
        // Elements that are not null are counted again in Map: an array of three distinct records
        // with plain number fields costs 1 + 3 + 3 = 7 values.
        for (var i = 0; i < records.Length; i++)
            output.SetValue(Map(records[i], element, $"{path}[{i}]", depth + 1), i);
        return output;
    }

    private object ReadList(ClassRecord c, Type type, string path, int depth)
    {
        var element = NrbfTypes.ElementOf(type);
        // The backing array is read whole, so spare capacity behind the last item counts towards
        // the limit too.
        var items = (Array)Member(c, "_items", element.MakeArrayType(), path, depth)!;
        // Keeps the size within the array: with 4 slots, a size of 3 takes the first three, 9
        // takes all four and -1 gives an empty list.
        var size = Math.Clamp(c.GetInt32("_size"), 0, items.Length);
        var list = (IList)Activator.CreateInstance(type, size)!;
        for (var i = 0; i < size; i++)
            list.Add(items.GetValue(i));
        return list;
    }

    private object ReadDictionary(ClassRecord c, Type type, string path, int depth)
    {
        var valueType = type.GetGenericArguments()[1];
        // Made with the default constructor, so a comparer stored in the file is not taken over.
        var map = (IDictionary)Activator.CreateInstance(type)!;
        var pairs = c.GetSerializationRecord("KeyValuePairs");
        if (pairs is null)
            return map;
        if (pairs is not SZArrayRecord<SerializationRecord> array)
            throw new SerializationException($"{path}.KeyValuePairs: an array of pairs was expected, the file holds {Describe(pairs)}");
        var pairType = typeof(KeyValuePair<,>).MakeGenericType(type.GetGenericArguments());
        foreach (var item in array.GetArray())
        {
            if (item is not ClassRecord pair)
                throw new SerializationException($"{path}: a key and value pair was expected, the file holds {Describe(item)}");
            CheckName(pair, pairType, path);
            var key = pair.GetString("key") ?? throw new SerializationException($"{path}: a pair has no key");
            // Set through the indexer, so of two pairs with the same key the later one wins.
            map[key] = Member(pair, "value", valueType, $"{path}[{Quoted.Excerpt(key)}]", depth);
        }
        return map;
    }

    private object ReadRecord(ClassRecord c, Type type, string path, int depth)
    {
        // Held as object: a struct stays in one box, and SetValue fills that box rather than a
        // copy.
        var record = NewRecord(type);
        // The type's fields lead, not the file's members. A field missing from the file keeps what
        // NewRecord gave it, and a member without a field is ignored.
        foreach (var field in NrbfTypes.FieldsOf(type))
            if (c.HasMember(field.Name))
                field.SetValue(record, Member(c, field.Name, field.FieldType, $"{path}.{field.Name}", depth));
        return record;
    }

    private object? Member(ClassRecord c, string name, Type type, string path, int depth)
    {
        // Nested records come back as records and go through the full checks; numbers, strings and
        // nulls come back as they are and go to the short overload, which neither caches nor
        // counts them.
        var raw = c.GetRawValue(name);
        return raw is SerializationRecord record ? Map(record, type, path, depth + 1) : Map(raw, type, path);
    }

    private static object? Map(object? raw, Type type, string path)
    {
        var underlying = Nullable.GetUnderlyingType(type) ?? type;
        // No exact type can be demanded here, so the decoded value is passed on unchanged.
        if (underlying == typeof(object) || underlying.IsAbstract || underlying.IsInterface)
            return raw;
        return Primitive(raw, underlying, path);
    }

    private static void CheckName(ClassRecord record, Type expected, string path)
    {
        var name = record.TypeName;
        // Compares the full type name and the assembly's simple name; the assembly's version is
        // left out, so a different one does not matter.
        if (name.FullName != NrbfTypes.NameOf(expected) || (name.AssemblyName?.Name ?? NrbfTypes.SystemLibrary) != NrbfTypes.LibraryOf(expected))
            throw Foreign(name.AssemblyQualifiedName, path, expected);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so the compiler sees at the call's own throw
    /// that the path ends there.
    /// </summary>
    private static SerializationException Foreign(string named, string path, Type? expected = null) =>
        new($"{path}: the file names the type {Quoted.Text(named, '\'')}, which is outside the allowed set" +
            (expected is null ? "" : $" (a {NrbfTypes.NameOf(expected)} belongs here)") + "; nothing of it was built");

    private static string Describe(SerializationRecord? record) => record switch
    {
        null => "nothing",
        ClassRecord c => $"a {Quoted.Excerpt(c.TypeName.FullName)}",
        ArrayRecord => "an array",
        PrimitiveTypeRecord p => $"a {p.Value?.GetType().Name ?? "null"}",
        _ => $"a {record.RecordType} record",
    };

    private static object NewRecord(Type type)
    {
        if (type.IsValueType)
            return Activator.CreateInstance(type)!;
        // A private parameterless constructor counts as well. Without one, the object is created
        // with no constructor or field initialiser run, so its fields start at zero or null.
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        try
        {
            return ctor is not null ? ctor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(type);
        }
        catch (TargetInvocationException ex)
        {
            // Reflection wraps what the constructor threw; the inner exception is reported because
            // it names the real cause.
            throw new SerializationException($"{type.Name} cannot be created: {ex.InnerException?.Message ?? ex.Message}", ex.InnerException ?? ex);
        }
    }

    /// <summary>A record by identity (the decoder hands the same record to every reference to it) with the type it is read as.</summary>
    private sealed class RecordComparer : IEqualityComparer<(SerializationRecord Record, Type Type)>
    {
        public static readonly RecordComparer Instance = new();

        public bool Equals((SerializationRecord Record, Type Type) a, (SerializationRecord Record, Type Type) b) =>
            ReferenceEquals(a.Record, b.Record) && a.Type == b.Type;

        /// <summary>
        /// Hashes by reference to agree with Equals; a hash over the record's content could differ
        /// from that rule.
        /// </summary>
        public int GetHashCode((SerializationRecord Record, Type Type) key) => HashCode.Combine(RuntimeHelpers.GetHashCode(key.Record), key.Type);
    }

    /// <summary>
    /// Like GetInt32, takes the exact type: an Int32 member asked for as a Single is refused, not
    /// converted.
    /// </summary>
    public float GetSingle(string name) => Surrogate(name) is float f ? f : throw new SerializationException($"the member '{name}' is not a Single");

    public int GetInt32(string name) => Surrogate(name) is int i ? i : throw new SerializationException($"the member '{name}' is not an Int32");

    private object? Surrogate(string name)
    {
        // Not null here as long as the call comes from a surrogate that Build is running.
        var c = _surrogateRecord!;
        if (!c.HasMember(name))
            throw new SerializationException($"a {Quoted.Excerpt(c.TypeName.FullName)} has no member '{name}'");
        return c.GetRawValue(name);
    }
}
