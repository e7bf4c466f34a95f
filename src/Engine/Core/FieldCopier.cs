// [Serializable] and [NonSerialized] are used as plain markers of data records and runtime-only fields;
// no formatter-based serialisation is involved.
#pragma warning disable SYSLIB0050

using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Brelt.Engine;

/// <summary>
/// Copies the data fields of components and serialisable records for template copies. Copied: numbers, texts,
/// enums, structs (by value), engine objects (remapped into the copy when they belong to the copied tree),
/// arrays and lists (new collections), and records of classes marked [Serializable] (new instances, deep).
/// Not copied: fields marked [NonSerialized], delegates, and references of any other kind; those keep what the
/// new instance's constructor gave them. Engine bookkeeping above the concrete component types is never copied.
/// </summary>
internal static class FieldCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Plans = new();

    public static void CopyFields(object source, object target, IReadOnlyDictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in PlanFor(source.GetType()))
        {
            var value = f.GetValue(source);
            if (TryCopy(value, f.FieldType, map, 0, out var copy))
                f.SetValue(target, copy);
        }
    }

    /// <summary>The copyable instance fields of a type, from the most derived down to the engine's base classes.</summary>
    public static FieldInfo[] PlanFor(Type type) => Plans.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var c = t; c is not null && c != typeof(object) && !IsEngineBase(c); c = c.BaseType)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if ((f.Attributes & FieldAttributes.NotSerialized) != 0)
                    continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType))
                    continue;
                fields.Add(f);
            }
        }
        return fields.ToArray();
    });

    private static bool IsEngineBase(Type t) =>
        t == typeof(EngineObject) || t == typeof(Component) || t == typeof(Behaviour);

    private static bool TryCopy(object? value, Type declared, IReadOnlyDictionary<EngineObject, EngineObject> map, int depth, out object? copy)
    {
        copy = value;
        if (value is null)
            return true;
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is string || value is decimal)
            return true;
        if (type.IsValueType)
            return true;
        if (value is EngineObject eo)
        {
            copy = map.TryGetValue(eo, out var mapped) ? mapped : eo;
            return true;
        }
        if (depth > 32)
            throw new InvalidOperationException($"Copying {declared.Name} went deeper than 32 levels; the data has a cycle.");
        if (value is Array { Rank: > 1 } grid)
        {
            var element = type.GetElementType()!;
            var lengths = GridIndex.Lengths(grid);
            var result = Array.CreateInstance(element, lengths);
            var index = new int[lengths.Length];
            for (var n = 0; n < grid.Length; n++, GridIndex.Next(index, lengths))
            {
                var item = grid.GetValue(index);
                result.SetValue(TryCopy(item, element, map, depth + 1, out var c) ? c : item, index);
            }
            copy = result;
            return true;
        }
        if (value is Array array)
        {
            var element = type.GetElementType()!;
            var result = Array.CreateInstance(element, array.Length);
            for (var i = 0; i < array.Length; i++)
            {
                var item = array.GetValue(i);
                result.SetValue(TryCopy(item, element, map, depth + 1, out var c) ? c : item, i);
            }
            copy = result;
            return true;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            var list = (IList)value;
            var result = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var item in list)
                result.Add(TryCopy(item, element, map, depth + 1, out var c) ? c : item);
            copy = result;
            return true;
        }
        if ((type.Attributes & TypeAttributes.Serializable) != 0 && !typeof(Delegate).IsAssignableFrom(type))
        {
            var record = NewInstance(type);
            foreach (var f in PlanFor(type))
            {
                var v = f.GetValue(value);
                if (TryCopy(v, f.FieldType, map, depth + 1, out var c))
                    f.SetValue(record, c);
            }
            // A copied callback list binds its entries now, so that its first raise in play looks nothing up.
            (record as Events.CallbackListBase)?.BindCopiedEntries();
            copy = record;
            return true;
        }
        return false;
    }

    internal static object NewInstance(Type type)
    {
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return ctor is not null ? ctor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(type);
    }
}
