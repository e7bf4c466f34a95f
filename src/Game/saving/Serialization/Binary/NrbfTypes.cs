using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Brelt.Engine;
using Brelt.Engine.Json;

namespace Quillmoor.Modules.Utils.Serialization.Binary;

/// <summary>How a type is written in the binary format, and the names the format gives types.</summary>
internal enum ValueKind
{
    Primitive,
    String,
    Untyped,
    Surrogate,
    Array,
    List,
    Dictionary,
    Record,
}

internal static class NrbfTypes
{
    /// <summary>How deep values may nest; deeper data (a cycle) is refused both ways.</summary>
    public const int MaxDepth = 64;

    public const string SystemLibrary = "mscorlib";

    private static readonly Assembly CoreLibrary = typeof(object).Assembly;
    private static readonly ConcurrentDictionary<Type, string> Names = new();

    /// <summary>The primitive type code of the format for <paramref name="type"/> (an enumeration counts as its underlying type); 0 when it is none.</summary>
    public static byte PrimitiveCode(Type type)
    {
        if (type.IsEnum)
            type = Enum.GetUnderlyingType(type);
        return Type.GetTypeCode(type) switch
        {
            TypeCode.Boolean => 1,
            TypeCode.Byte => 2,
            TypeCode.Char => 3,
            TypeCode.Decimal => 5,
            TypeCode.Double => 6,
            TypeCode.Int16 => 7,
            TypeCode.Int32 => 8,
            TypeCode.Int64 => 9,
            TypeCode.SByte => 10,
            TypeCode.Single => 11,
            TypeCode.DateTime => 13,
            TypeCode.UInt16 => 14,
            TypeCode.UInt32 => 15,
            TypeCode.UInt64 => 16,
            _ => type == typeof(TimeSpan) ? (byte)12 : (byte)0,
        };
    }

    public static ValueKind KindOf(Type type, Surrogates.SurrogateSelector? selector)
    {
        if (PrimitiveCode(type) != 0)
            return ValueKind.Primitive;
        if (type == typeof(string))
            return ValueKind.String;
        if (type == typeof(object) || type.IsAbstract || type.IsInterface)
            return ValueKind.Untyped;
        if (selector?.GetSurrogate(type) is not null)
            return ValueKind.Surrogate;
        if (type.IsArray)
            return ValueKind.Array;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ValueKind.List;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
            return ValueKind.Dictionary;
        return ValueKind.Record;
    }

    /// <summary>Types of the core library are written as system classes, without a library record.</summary>
    public static bool IsSystem(Type type) => type.Assembly == CoreLibrary;

    public static string LibraryOf(Type type) => IsSystem(type) ? SystemLibrary : type.Assembly.GetName().Name!;

    /// <summary>The class name the format stores: the full name, with generic arguments assembly-qualified by simple library name.</summary>
    public static string NameOf(Type type) => Names.GetOrAdd(type, static t =>
    {
        if (!t.IsGenericType)
            return t.FullName ?? t.Name;
        var args = t.GetGenericArguments().Select(static a => $"[{NameOf(a)}, {LibraryOf(a)}]");
        return $"{t.GetGenericTypeDefinition().FullName}[{string.Join(",", args)}]";
    });

    /// <summary>The element type of an array or list, the value type of a dictionary.</summary>
    public static Type ElementOf(Type type) => type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[^1];

    /// <summary>The fields written for a record, in order (the same fields, and order, as the JSON form).</summary>
    public static IReadOnlyList<FieldInfo> FieldsOf(Type type) => FieldJson.FieldsOf(type);

    /// <summary>Refuses what has no binary form: engine objects, code, types not marked serialisable.</summary>
    public static void CheckRecord(Type type, string path)
    {
        if (typeof(EngineObject).IsAssignableFrom(type))
            throw new NotSupportedException($"{path}: a {type.Name} is an engine object; it has no binary form");
        if (typeof(Delegate).IsAssignableFrom(type) || type.IsPointer || type.IsByRef)
            throw new NotSupportedException($"{path}: a {type.Name} is code, not data");
        if (type.IsArray && type.GetArrayRank() != 1)
            throw new NotSupportedException($"{path}: only arrays of one dimension are written, not {type.Name}");
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] != typeof(string))
            throw new NotSupportedException($"{path}: only dictionaries keyed by text are written, not {type.Name}");
        if (!type.IsDefined(typeof(SerializableAttribute), inherit: false) && !type.IsArray && !type.IsGenericType)
            throw new NotSupportedException($"{path}: {type.FullName} is not marked [Serializable]");
    }

    /// <summary>The types an untyped place (a field of type object, a dictionary of objects) may hold, by stored name.</summary>
    public static readonly ConcurrentDictionary<(string Name, string Library), Type> Untyped = Seed();

    public static void Allow(Type type) => Untyped[(NameOf(type), LibraryOf(type))] = type;

    private static ConcurrentDictionary<(string, string), Type> Seed()
    {
        var map = new ConcurrentDictionary<(string, string), Type>();
        Type[] types =
        [
            typeof(bool), typeof(byte), typeof(sbyte), typeof(char), typeof(short), typeof(ushort), typeof(int), typeof(uint),
            typeof(long), typeof(ulong), typeof(float), typeof(double), typeof(decimal), typeof(DateTime), typeof(TimeSpan),
            typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Color), typeof(Vector2Int), typeof(Vector3Int),
            typeof(Dictionary<string, object>), typeof(List<object>), typeof(List<string>), typeof(List<int>), typeof(List<float>),
            typeof(Saving.Runtime.Data.TransformData), typeof(List<Saving.Runtime.Data.TransformData>),
            typeof(Saving.Runtime.Data.TransformNode), typeof(List<Saving.Runtime.Data.TransformNode>),
        ];
        foreach (var t in types)
            map[(NameOf(t), LibraryOf(t))] = t;
        return map;
    }
}
