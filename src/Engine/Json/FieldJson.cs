#pragma warning disable SYSLIB0050 // [NonSerialized] marks runtime-only fields, as it does for assets
using System.Buffers;
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Brelt.Engine.Json;

/// <summary>
/// The JSON form of a value's fields, as stored progress is written: a record is one object whose members are its
/// fields (base class first, each class in declaration order; [NonSerialized] fields, delegates and the hidden
/// fields of properties left out), named exactly as the fields. Integers and enumerations are decimal integers,
/// floats the shortest decimal text that reads back to the same value (NaN and the infinities as the texts "NaN",
/// "Infinity", "-Infinity"), booleans <c>true</c> / <c>false</c>, strings quoted. Vectors and quaternions are
/// objects of <c>x</c>, <c>y</c>, <c>z</c>, <c>w</c>, colours of <c>r</c>, <c>g</c>, <c>b</c>, <c>a</c>; arrays and
/// lists are arrays. Reading builds a fresh default-valued instance and overwrites the members the text holds;
/// members the type does not have are ignored, so data written by a later version still reads.
/// </summary>
public static class FieldJson
{
    /// <summary>How deep records may nest; deeper data (a cycle) is refused.</summary>
    public const int MaxDepth = 64;

    /// <summary>
    /// Field lists by type, built once by Plan and shared by writing, reading and FieldsOf.
    /// FieldsOf hands out the cached array itself, so a caller must not change it. Two threads may
    /// build the same plan at once; both results are equal and one is kept.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Plans = new();

    /// <summary>
    /// The writer's own limit lies above MaxDepth so that the check in WriteValue fires first, with
    /// a message that names the field. The slack is needed: a vector at depth 64 is still written
    /// and opens one more object, the 65th level.
    /// </summary>
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        // Saved data is never embedded in a page: keep texts readable, escape only what JSON requires.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        MaxDepth = MaxDepth + 8,
    };

    /// <summary>The JSON text of <paramref name="value"/> (<c>null</c> for null).</summary>
    /// <exception cref="NotSupportedException">The value holds something that has no JSON form here (an engine object, a
    /// delegate, a dictionary, a field of an abstract type), or nests deeper than <see cref="MaxDepth"/>; the message names the field.</exception>
    public static string ToJson(object? value)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        // The writer holds output back until it is flushed, and disposing it does that, so the
        // buffer may only be read after this block.
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            // The runtime type also serves as the declared type, so the abstract-field check in
            // CheckRecord cannot refuse the outermost value.
            var type = value?.GetType() ?? typeof(object);
            WriteValue(writer, value, type, Describe(type), 0);
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Reads <paramref name="json"/> as a <typeparamref name="T"/>.</summary>
    /// <exception cref="JsonTextException">The text is not JSON.</exception>
    /// <exception cref="FormatException">A member does not fit its field; the message names it.</exception>
    public static T FromJson<T>(string json)
    {
        // Null gets this far only when T is a reference type or a nullable; for a plain value type
        // ReadValue has already thrown.
        var value = FromJson(json, typeof(T));
        return value is null ? default! : (T)value;
    }

    /// <summary>Reads <paramref name="json"/> as a <paramref name="type"/>; <see cref="object"/> reads numbers, texts,
    /// booleans, lists (<see cref="List{T}"/>) and objects (<see cref="Dictionary{TKey,TValue}"/>) as they come.</summary>
    public static object? FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        // The elements are views into the document and die with it. ReadValue turns everything
        // into ordinary objects before the document is disposed, so nothing returned refers to it.
        using var document = StrictJson.Parse(json);
        return ReadValue(document.RootElement, type, Describe(type), 0);
    }

    /// <summary>The fields written for <paramref name="type"/>, in the order they are written.</summary>
    public static IReadOnlyList<FieldInfo> FieldsOf(Type type) => Plan(type);

    private static void WriteValue(Utf8JsonWriter w, object? value, Type declared, string path, int depth)
    {
        if (value is null)
        {
            w.WriteNullValue();
            return;
        }
        var type = value.GetType();
        if (ValueCodecs.ForWriting(type) is { Write: { } write })
        {
            write(w, value);
            return;
        }
        if (depth >= MaxDepth)
            throw new NotSupportedException($"{path}: the data nests deeper than {MaxDepth} levels (does it hold a cycle?)");
        if (ElementType(type) is { } element)
        {
            w.WriteStartArray();
            var i = 0;
            foreach (var item in (IEnumerable)value)
                WriteValue(w, item, element, $"{path}[{i++}]", depth + 1);
            w.WriteEndArray();
            return;
        }
        CheckRecord(type, declared, path);
        w.WriteStartObject();
        foreach (var field in Plan(type))
        {
            w.WritePropertyName(field.Name);
            WriteValue(w, field.GetValue(value), field.FieldType, $"{path}.{field.Name}", depth + 1);
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Refuses types that must not be taken apart field by field. The reader passes the same type
    /// twice, which switches off the last check and leaves only those on the kind of type.
    /// </summary>
    private static void CheckRecord(Type type, Type declared, string path)
    {
        if (typeof(EngineObject).IsAssignableFrom(type))
            throw new NotSupportedException($"{path}: a {type.Name} is an engine object; it has no JSON form");
        if (typeof(Delegate).IsAssignableFrom(type) || type.IsPointer)
            throw new NotSupportedException($"{path}: a {type.Name} is code, not data");
        // Catches the collections ElementType does not accept, such as dictionaries, sets, arrays
        // of several dimensions and classes derived from List.
        if (typeof(IDictionary).IsAssignableFrom(type) || typeof(IEnumerable).IsAssignableFrom(type))
            throw new NotSupportedException($"{path}: a {Describe(type)} has no JSON form here; use an array or a List");
        // A value held through an abstract field could not be read back: the text does not say its class.
        if (declared != type && (declared.IsAbstract || declared.IsInterface || declared == typeof(object)))
            throw new NotSupportedException($"{path}: the field's type is {Describe(declared)}, and the JSON form cannot say which class it holds");
    }

    private static object? ReadValue(JsonElement e, Type type, string path, int depth)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType && underlying is null)
                throw new FormatException($"{path}: null is not a {Describe(type)}");
            return null;
        }
        type = underlying ?? type;
        if (type == typeof(object))
            return Untyped(e, path, depth);
        var codec = ValueCodecs.For(type, ReadPolicy.Lenient);
        if (codec is { Nests: false })
            return codec.TryRead(e, new ValueReading(ReadPolicy.Lenient), out var value, out var error) ? value : throw Failed(path, error);
        if (depth >= MaxDepth)
            throw new FormatException($"{path}: the data nests deeper than {MaxDepth} levels");
        if (codec is not null)
            return codec.TryRead(e, new ValueReading(ReadPolicy.Lenient, Reader, "", path, depth), out var items, out var error) ? items : throw Failed(path, error);
        if (type.IsAbstract || type.IsInterface)
            throw new FormatException($"{path}: a {Describe(type)} cannot be read: the text does not say which class it is");
        CheckRecord(type, type, path);
        if (e.ValueKind != JsonValueKind.Object)
            throw Expected(path, $"an object ({Describe(type)})", e);
        var record = NewRecord(type);
        var fields = Plan(type);
        foreach (var member in e.EnumerateObject())
        {
            var field = Find(fields, member.Name);
            if (field is not null)
                field.SetValue(record, ReadValue(member.Value, field.FieldType, $"{path}.{member.Name}", depth + 1));
        }
        return record;
    }

    private static FormatException Failed(string path, CodecError error) => error.Message is { } message
        ? new FormatException($"{path}{error.Member}: {message}")
        : Expected(path + error.Member, error.Expected!, error.Got);

    // The items of lists and arrays come back here, one level deeper.
    private static readonly IValueReader Reader = new NestedReader();

    private sealed class NestedReader : IValueReader
    {
        public object? ReadValue(JsonElement e, Type type, string scope, string path, int depth) => FieldJson.ReadValue(e, type, path, depth);
    }

    private static object? Untyped(JsonElement e, string path, int depth)
    {
        if (depth >= MaxDepth)
            throw new FormatException($"{path}: the data nests deeper than {MaxDepth} levels");
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                return e.GetString();
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            case JsonValueKind.Number:
                if (e.TryGetInt32(out var i))
                    return i;
                if (e.TryGetInt64(out var l))
                    return l;
                return e.GetDouble();
            case JsonValueKind.Array:
                var list = new List<object?>(e.GetArrayLength());
                var n = 0;
                foreach (var item in e.EnumerateArray())
                    list.Add(Untyped(item, $"{path}[{n++}]", depth + 1));
                return list;
            case JsonValueKind.Object:
                var map = new Dictionary<string, object?>(StringComparer.Ordinal);
                foreach (var member in e.EnumerateObject())
                    map[member.Name] = Untyped(member.Value, $"{path}.{Quoted.Excerpt(member.Name)}", depth + 1);
                return map;
            default:
                return null;
        }
    }

    /// <summary>
    /// Creates the instance whose defaults show through wherever the text has no member. Abstract
    /// types and interfaces must be refused before this call.
    /// </summary>
    private static object NewRecord(Type type)
    {
        if (type.IsValueType)
            return Activator.CreateInstance(type)!;
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        try
        {
            // A private parameterless constructor will do. With none at all the object is made
            // without running any constructor or field initializer, so its fields start as zero or
            // null.
            return ctor is not null ? ctor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(type);
        }
        catch (TargetInvocationException ex)
        {
            // Reflection wraps whatever the constructor throws; the inner exception is the one
            // worth reporting.
            throw new FormatException($"{Describe(type)} cannot be created: {ex.InnerException?.Message ?? ex.Message}", ex.InnerException ?? ex);
        }
    }

    /// <summary>The element type of an array or a <see cref="List{T}"/>; null for anything else.</summary>
    private static Type? ElementType(Type type)
    {
        // Arrays of several dimensions yield null, which sends them on to CheckRecord to be
        // refused.
        if (type.IsArray)
            return type.GetArrayRank() == 1 ? type.GetElementType() : null;
        return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
    }

    /// <summary>
    /// Exact, case-sensitive match. Plan keeps names unique, so the first hit is the only one.
    /// </summary>
    private static FieldInfo? Find(FieldInfo[] fields, string name)
    {
        foreach (var f in fields)
            if (f.Name == name)
                return f;
        return null;
    }

    /// <summary>
    /// Lists the fields that are both written and read, so a change here alters the stored form in
    /// both directions.
    /// </summary>
    private static FieldInfo[] Plan(Type type) => Plans.GetOrAdd(type, static t =>
    {
        var chain = new List<Type>();
        // Walks up the base classes because reflection on a derived class does not return the
        // private fields of its bases. The result is then reversed to put the base class first.
        for (var c = t; c is not null && c != typeof(object) && c != typeof(ValueType); c = c.BaseType)
            chain.Add(c);
        chain.Reverse();
        var fields = new List<FieldInfo>();
        foreach (var c in chain)
        {
            // Declaration order: the runtime lists a class's own fields by their metadata order.
            var own = c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // GetFields promises no particular order, so the sort is what keeps the member order
            // stable.
            Array.Sort(own, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in own)
            {
                if ((f.Attributes & FieldAttributes.NotSerialized) != 0 || f.IsDefined(typeof(CompilerGeneratedAttribute), false))
                    continue;
                // Decided by the declared type: a field of type object that happens to hold a
                // delegate stays in the plan and is refused when written.
                if (typeof(Delegate).IsAssignableFrom(f.FieldType))
                    continue;
                // A JSON object needs one member per name. Bases come first, so when a derived
                // class repeats a field name the base class's field keeps it.
                if (fields.Exists(x => x.Name == f.Name))
                    continue;
                fields.Add(f);
            }
        }
        return fields.ToArray();
    });

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it after throw inside
    /// expressions.
    /// </summary>
    private static FormatException Expected(string path, string what, JsonElement e) => new($"{path}: expected {what}, got {Kind(e)}");

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the text {Quoted.Text(e.GetString())}",
        JsonValueKind.Number => $"the number {Quoted.Excerpt(e.GetRawText())}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// Readable type names for messages and for the root of each path: a List of int gives
    /// List&lt;Int32&gt;, with nested type arguments described the same way.
    /// </summary>
    private static string Describe(Type t) => t.IsGenericType
        ? $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GetGenericArguments().Select(Describe))}>"
        : t.Name;
}
