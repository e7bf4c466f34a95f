using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using Quillmoor.Modules.Utils.Serialization.Surrogates;

namespace Quillmoor.Modules.Utils.Serialization.Binary;

/// <summary>
/// Writes one value as a binary serialisation stream of the published record format (MS-NRBF): a stream header,
/// a library record per assembly, class records with their member names and types (repeated classes point to the
/// first one's metadata), strings, arrays written after the object that refers to them, and the end record.
/// Value types and records are written in place; an array that is reached twice is written once and referred to.
/// </summary>
internal sealed class NrbfWriter : IMemberWriter, IDisposable
{
    private const byte ClassWithId = 1, SystemClassWithMembersAndTypes = 4, ClassWithMembersAndTypes = 5, BinaryObjectString = 6,
        BinaryArray = 7, MemberPrimitiveTyped = 8, MemberReference = 9, ObjectNull = 10, MessageEnd = 11, BinaryLibrary = 12,
        ArraySinglePrimitive = 15, ArraySingleObject = 16, ArraySingleString = 17;

    private const byte TypePrimitive = 0, TypeString = 1, TypeObject = 2, TypeSystemClass = 3, TypeClass = 4;

    [SuppressMessage("Usage", "CA2213", Justification = "The caller's stream, left open for the caller.")]
    private readonly Stream _output;
    private readonly MemoryStream _body = new();
    private readonly BinaryWriter _w;
    private readonly SurrogateSelector? _selector;
    private int _nextId = 1;
    private readonly Dictionary<string, int> _libraries = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, (int MetadataId, string[] Names)> _classes = new();
    private readonly Dictionary<object, int> _arrays = new(ReferenceEqualityComparer.Instance);
    // Arrays are written after the object that refers to them, each with the depth it was reached at.
    private readonly Queue<(int Id, Array Value, string Path, int Depth)> _pending = new();

    // The members a surrogate adds, gathered before its class record is written.
    private readonly List<(string Name, bool IsInt, float Single, int Int32)> _members = new();

    public NrbfWriter(Stream stream, SurrogateSelector? selector)
    {
        _output = stream;
        _w = new BinaryWriter(_body, Encoding.UTF8, leaveOpen: true);
        _selector = selector;
    }

    /// <summary>Releases the buffer the records are gathered in; the output stream stays open.</summary>
    public void Dispose()
    {
        _w.Dispose();
        _body.Dispose();
    }

    /// <summary>Writes the whole stream: the header, every library record, the root and what it refers to, the end record.</summary>
    public void WriteRoot(object? value)
    {
        var path = value?.GetType().Name ?? "value";
        switch (value)
        {
            case null:
                // A null root is a string-less, member-less stream: an object whose only member is null.
                throw new NotSupportedException("a null value has no binary form; nothing is written for it");
            case string s:
                WriteString(s);
                break;
            default:
                var type = value.GetType();
                if (NrbfTypes.PrimitiveCode(type) != 0)
                    WriteBoxedRoot(value, type);
                else if (type.IsArray)
                    WriteArrayRecord(NextId(), (Array)value, path, 0);
                else
                    WriteObject(value, type, path, 0);
                break;
        }
        while (_pending.TryDequeue(out var next))
            WriteArrayRecord(next.Id, next.Value, next.Path, next.Depth);
        _w.Write(MessageEnd);
        _w.Flush();
        using var head = new BinaryWriter(_output, Encoding.UTF8, leaveOpen: true);
        head.Write((byte)0);
        head.Write(1); // root id: the root is always the first object written
        head.Write(-1); // header id
        head.Write(1); // format version 1.0
        head.Write(0);
        // Libraries go before the root: the records that use them refer to them by id.
        foreach (var (name, id) in _libraries)
        {
            head.Write(BinaryLibrary);
            head.Write(id);
            head.Write(name);
        }
        head.Flush();
        _body.Position = 0;
        _body.CopyTo(_output);
    }

    private int NextId() => _nextId++;

    /// <summary>A primitive at the root is stored as its system class with the one member m_value.</summary>
    private void WriteBoxedRoot(object value, Type type)
    {
        if (type.IsEnum)
        {
            type = Enum.GetUnderlyingType(type);
            value = Convert.ChangeType(value, type, System.Globalization.CultureInfo.InvariantCulture);
        }
        _w.Write(SystemClassWithMembersAndTypes);
        _w.Write(NextId());
        _w.Write(type.FullName!);
        _w.Write(1);
        _w.Write("m_value");
        _w.Write(TypePrimitive);
        _w.Write(NrbfTypes.PrimitiveCode(type));
        WritePrimitive(value, type);
    }

    /// <summary>A value in a place that holds a record: null, a string, a typed primitive, a reference to an array, or an object in place.</summary>
    private void WriteValue(object? value, string path, int depth)
    {
        switch (value)
        {
            case null:
                _w.Write(ObjectNull);
                return;
            case string s:
                WriteString(s);
                return;
        }
        var type = value.GetType();
        var code = NrbfTypes.PrimitiveCode(type);
        if (code != 0)
        {
            _w.Write(MemberPrimitiveTyped);
            _w.Write(code);
            WritePrimitive(value, type);
            return;
        }
        if (value is Array array)
        {
            _w.Write(MemberReference);
            _w.Write(ReferenceTo(array, path, depth));
            return;
        }
        WriteObject(value, type, path, depth);
    }

    private int ReferenceTo(Array array, string path, int depth)
    {
        if (_arrays.TryGetValue(array, out var id))
            return id;
        id = NextId();
        _arrays[array] = id;
        _pending.Enqueue((id, array, path, depth));
        return id;
    }

    private void WriteString(string s)
    {
        _w.Write(BinaryObjectString);
        _w.Write(NextId());
        _w.Write(s);
    }

    private void WriteObject(object value, Type type, string path, int depth)
    {
        CheckDepth(depth, path);
        var kind = NrbfTypes.KindOf(type, _selector);
        if (kind == ValueKind.Surrogate)
        {
            WriteSurrogate(value, type);
            return;
        }
        NrbfTypes.CheckRecord(type, path);
        switch (kind)
        {
            case ValueKind.List:
                WriteList((IList)value, type, path, depth);
                return;
            case ValueKind.Dictionary:
                WriteDictionary((IDictionary)value, type, path, depth);
                return;
            default:
                WriteRecord(value, type, path, depth);
                return;
        }
    }

    /// <summary>Counted from the root through records, lists, maps and arrays alike, as the reader counts.</summary>
    private static void CheckDepth(int depth, string path)
    {
        if (depth >= NrbfTypes.MaxDepth)
            throw new NotSupportedException($"{path}: the data nests deeper than {NrbfTypes.MaxDepth} levels (does it hold a cycle?)");
    }

    private void WriteSurrogate(object value, Type type)
    {
        _members.Clear();
        _selector!.GetSurrogate(type)!.GetObjectData(value, this);
        var names = new string[_members.Count];
        var types = new Type[_members.Count];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = _members[i].Name;
            types[i] = _members[i].IsInt ? typeof(int) : typeof(float);
        }
        WriteClassHeader(type, names, types);
        foreach (var m in _members)
        {
            if (m.IsInt)
                _w.Write(m.Int32);
            else
                _w.Write(m.Single);
        }
    }

    void IMemberWriter.AddValue(string name, float value) => _members.Add((name, false, value, 0));

    void IMemberWriter.AddValue(string name, int value) => _members.Add((name, true, 0f, value));

    private void WriteRecord(object value, Type type, string path, int depth)
    {
        var fields = NrbfTypes.FieldsOf(type);
        var names = new string[fields.Count];
        var types = new Type[fields.Count];
        for (var i = 0; i < fields.Count; i++)
        {
            names[i] = fields[i].Name;
            types[i] = fields[i].FieldType;
        }
        WriteClassHeader(type, names, types);
        foreach (var field in fields)
            WriteMember(field.GetValue(value), field.FieldType, $"{path}.{field.Name}", depth + 1);
    }

    /// <summary>A list is stored as its class with the members _items (exactly the used part), _size and _version.</summary>
    private void WriteList(IList list, Type type, string path, int depth)
    {
        var items = Array.CreateInstance(NrbfTypes.ElementOf(type), list.Count);
        list.CopyTo(items, 0);
        WriteClassHeader(type, ["_items", "_size", "_version"], [items.GetType(), typeof(int), typeof(int)]);
        WriteMember(items, items.GetType(), path, depth + 1);
        _w.Write(list.Count);
        _w.Write(0);
    }

    /// <summary>A dictionary is stored as its class with Version, Comparer (none), HashSize and KeyValuePairs, an array of key and value pairs.</summary>
    private void WriteDictionary(IDictionary map, Type type, string path, int depth)
    {
        var pairType = typeof(KeyValuePair<,>).MakeGenericType(type.GetGenericArguments());
        var pairs = Array.CreateInstance(pairType, map.Count);
        var i = 0;
        foreach (DictionaryEntry entry in map)
            pairs.SetValue(Activator.CreateInstance(pairType, entry.Key, entry.Value), i++);
        WriteClassHeader(type, ["Version", "Comparer", "HashSize", "KeyValuePairs"], [typeof(int), typeof(object), typeof(int), typeof(object)]);
        _w.Write(0);
        _w.Write(ObjectNull);
        _w.Write(map.Count);
        _w.Write(MemberReference);
        _w.Write(ReferenceTo(pairs, path, depth));
    }

    private void WritePair(object pair, Type pairType, string path, int depth)
    {
        var valueType = pairType.GetGenericArguments()[1];
        WriteClassHeader(pairType, ["key", "value"], [typeof(string), valueType]);
        var key = pairType.GetProperty("Key")!.GetValue(pair);
        WriteMember(key, typeof(string), path, depth + 1);
        WriteMember(pairType.GetProperty("Value")!.GetValue(pair), valueType, $"{path}[{key}]", depth + 1);
    }

    /// <summary>The class record's start: a new class carries its member names and types, a repeated one refers to the first.</summary>
    private void WriteClassHeader(Type type, string[] names, Type[] memberTypes)
    {
        var id = NextId();
        if (_classes.TryGetValue(type, out var known) && known.Names.AsSpan().SequenceEqual(names))
        {
            _w.Write(ClassWithId);
            _w.Write(id);
            _w.Write(known.MetadataId);
            return;
        }
        var system = NrbfTypes.IsSystem(type);
        var library = system ? 0 : LibraryId(type);
        _w.Write(system ? SystemClassWithMembersAndTypes : ClassWithMembersAndTypes);
        _w.Write(id);
        _w.Write(NrbfTypes.NameOf(type));
        _w.Write(names.Length);
        foreach (var name in names)
            _w.Write(name);
        foreach (var t in memberTypes)
            _w.Write(MemberType(t));
        foreach (var t in memberTypes)
            if (MemberType(t) == TypePrimitive)
                _w.Write(NrbfTypes.PrimitiveCode(t));
        if (!system)
            _w.Write(library);
        _classes[type] = (id, names);
    }

    private int LibraryId(Type type)
    {
        var name = NrbfTypes.LibraryOf(type);
        if (_libraries.TryGetValue(name, out var id))
            return id;
        // The root has taken id 1 before any class header asks for its library.
        id = NextId();
        _libraries[name] = id;
        return id;
    }

    private static byte MemberType(Type declared) =>
        NrbfTypes.PrimitiveCode(declared) != 0 ? TypePrimitive : declared == typeof(string) ? TypeString : TypeObject;

    private void WriteMember(object? value, Type declared, string path, int depth)
    {
        if (NrbfTypes.PrimitiveCode(declared) != 0)
            WritePrimitive(value!, declared.IsEnum ? Enum.GetUnderlyingType(declared) : declared);
        else
            WriteValue(value, path, depth);
    }

    private void WriteArrayRecord(int id, Array array, string path, int depth)
    {
        CheckDepth(depth, path);
        var element = array.GetType().GetElementType()!;
        NrbfTypes.CheckRecord(array.GetType(), path);
        var code = NrbfTypes.PrimitiveCode(element);
        if (code != 0)
        {
            _w.Write(ArraySinglePrimitive);
            _w.Write(id);
            _w.Write(array.Length);
            _w.Write(code);
            var type = element.IsEnum ? Enum.GetUnderlyingType(element) : element;
            foreach (var item in array)
                WritePrimitive(item, type);
            return;
        }
        if (element == typeof(string) || element == typeof(object))
        {
            _w.Write(element == typeof(string) ? ArraySingleString : ArraySingleObject);
            _w.Write(id);
            _w.Write(array.Length);
        }
        else
        {
            var system = NrbfTypes.IsSystem(element) || element.IsArray;
            var library = system ? 0 : LibraryId(element);
            _w.Write(BinaryArray);
            _w.Write(id);
            _w.Write((byte)0); // single
            _w.Write(1); // rank
            _w.Write(array.Length);
            if (element.IsArray || element.IsAbstract || element.IsInterface)
            {
                _w.Write(TypeObject);
            }
            else
            {
                _w.Write(system ? TypeSystemClass : TypeClass);
                _w.Write(NrbfTypes.NameOf(element));
                if (!system)
                    _w.Write(library);
            }
        }
        var isPair = element.IsGenericType && element.GetGenericTypeDefinition() == typeof(KeyValuePair<,>);
        for (var i = 0; i < array.Length; i++)
        {
            var item = array.GetValue(i);
            if (isPair)
                WritePair(item!, element, path, depth);
            else
                WriteValue(item, $"{path}[{i}]", depth + 1);
        }
    }

    private void WritePrimitive(object value, Type type)
    {
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Boolean: _w.Write((bool)value); break;
            case TypeCode.Byte: _w.Write((byte)value); break;
            case TypeCode.SByte: _w.Write((sbyte)value); break;
            case TypeCode.Char: _w.Write((char)value); break;
            case TypeCode.Int16: _w.Write((short)value); break;
            case TypeCode.UInt16: _w.Write((ushort)value); break;
            case TypeCode.Int32: _w.Write((int)value); break;
            case TypeCode.UInt32: _w.Write((uint)value); break;
            case TypeCode.Int64: _w.Write((long)value); break;
            case TypeCode.UInt64: _w.Write((ulong)value); break;
            case TypeCode.Single: _w.Write((float)value); break;
            case TypeCode.Double: _w.Write((double)value); break;
            case TypeCode.Decimal: _w.Write(((decimal)value).ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
            case TypeCode.DateTime:
                var d = (DateTime)value;
                _w.Write(d.Ticks | ((long)d.Kind << 62));
                break;
            default: _w.Write(((TimeSpan)value).Ticks); break;
        }
    }
}
