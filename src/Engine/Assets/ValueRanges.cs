using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using Brelt.Engine.Events;

namespace Brelt.Engine.Assets;

/// <summary>
/// Checks the numbers of an object's data fields against their <see cref="ValueRangeAttribute"/>s, and gathers the
/// names its <see cref="NameCheckAttribute"/> fields give: the object's own fields, then those of the records, arrays
/// and lists it holds, at any depth. References to engine objects (other assets, components) are not followed; each
/// asset is checked on its own. Field paths are written as the asset file writes them ("Moving.JointDistanceMax",
/// "Steps[2].Duration").
/// </summary>
public static class ValueRanges
{
    private sealed record Member(FieldInfo Field, string Name, ValueRangeAttribute? Range, NameCheckAttribute? NameCheck);

    private static readonly ConcurrentDictionary<Type, Member[]> Plans = new();

    /// <summary>Every field of <paramref name="target"/> whose value is outside its range, with the problem in words.</summary>
    public static List<(string Field, string Problem)> Check(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var problems = new List<(string, string)>();
        Walk(target, "", (member, value, path) =>
        {
            if (member.Range is { } range)
                CheckNumber(value, range, path, problems);
        }, new HashSet<object>(ReferenceEqualityComparer.Instance));
        return problems;
    }

    /// <summary>Every text of <paramref name="target"/> in a field with a <see cref="NameCheckAttribute"/>, with its field path and its check (an empty text as "").</summary>
    public static List<(string Field, NameCheckAttribute Check, string Name)> Names(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var names = new List<(string, NameCheckAttribute, string)>();
        Walk(target, "", (member, value, path) =>
        {
            if (member.NameCheck is { } check)
                names.Add((path, check, value as string ?? ""));
        }, new HashSet<object>(ReferenceEqualityComparer.Instance));
        return names;
    }

    /// <summary>Walks the data fields of <paramref name="target"/>, calling <paramref name="visit"/> for each field that declares a check (and going no deeper there).</summary>
    private static void Walk(object target, string prefix, Action<Member, object?, string> visit, HashSet<object> seen)
    {
        if (!seen.Add(target))
            return;
        foreach (var member in Plan(target.GetType()))
        {
            var value = member.Field.GetValue(target);
            var path = prefix.Length == 0 ? member.Name : $"{prefix}.{member.Name}";
            if (member.Range is not null || member.NameCheck is not null)
                visit(member, value, path);
            else
                WalkValue(value, path, visit, seen);
        }
    }

    private static void WalkValue(object? value, string path, Action<Member, object?, string> visit, HashSet<object> seen)
    {
        switch (value)
        {
            case null or EngineObject or string:
                return;
            case Array { Rank: > 1 } grid:
                var lengths = GridIndex.Lengths(grid);
                var index = new int[lengths.Length];
                for (var n = 0; n < grid.Length; n++, GridIndex.Next(index, lengths))
                    WalkValue(grid.GetValue(index), path + GridIndex.Text(index), visit, seen);
                return;
            case CallbackListBase callbacks:
                // Written in a file as the list of its entries.
                for (var i = 0; i < callbacks.Entries.Count; i++)
                    WalkValue(callbacks.Entries[i], $"{path}[{i}]", visit, seen);
                return;
            case CallbackEntry { HasArg: true, Arg: string, Target: { } target } entry when ArgumentCheck(target.GetType(), entry.Method) is { } check:
                // A stored text handed to a method whose parameter names something is checked as such a field is.
                visit(new Member(CallbackArgField, "arg", null, check), entry.Arg, $"{path}.arg");
                return;
            case IList list when value is Array || value.GetType().IsGenericType:
                for (var i = 0; i < list.Count; i++)
                    WalkValue(list[i], $"{path}[{i}]", visit, seen);
                return;
        }
        var type = value.GetType();
        if (!type.IsPrimitive && !type.IsEnum && TypeRegistry.IsDataType(type))
            Walk(value, path, visit, seen);
    }

    private static void CheckNumber(object? value, ValueRangeAttribute range, string path, List<(string, string)> problems)
    {
        double number;
        switch (value)
        {
            case null:
                return; // an optional number left empty
            case float or double or decimal or byte or sbyte or short or ushort or int or uint or long or ulong:
                number = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                break;
            default:
                problems.Add((path, $"a value range applies to numbers, not to {TypeRegistry.Describe(value.GetType())}"));
                return;
        }
        if (!range.Contains(number))
            problems.Add((path, $"must be {range.Describe()}, is {Convert.ToString(value, CultureInfo.InvariantCulture)}"));
    }

    private static readonly FieldInfo CallbackArgField = typeof(CallbackEntry).GetField(nameof(CallbackEntry.Arg))!;

    private static readonly ConcurrentDictionary<(Type, string), NameCheckAttribute?> ArgumentChecks = new();

    /// <summary>The name check on the text parameter of the one-argument public method <paramref name="method"/> of <paramref name="type"/>, if any.</summary>
    private static NameCheckAttribute? ArgumentCheck(Type type, string method) => ArgumentChecks.GetOrAdd((type, method), static key =>
    {
        foreach (var m in key.Item1.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            if (m.Name == key.Item2 && m.GetParameters() is [{ ParameterType: var t } parameter] && t == typeof(string)
                && parameter.GetCustomAttribute<NameCheckAttribute>() is { } check)
                return check;
        return null;
    });

    /// <summary>The data fields of a type as the asset reader names them, each with its declared range.</summary>
    private static Member[] Plan(Type type) => Plans.GetOrAdd(type, static t =>
    {
        var members = new List<Member>();
        foreach (var field in FieldCopier.PlanFor(t))
        {
            var name = field.Name;
            var range = field.GetCustomAttribute<ValueRangeAttribute>();
            var nameCheck = field.GetCustomAttribute<NameCheckAttribute>();
            // An auto-property stores its value in a backing field; data names it, and declares its checks, by the property.
            if (name.StartsWith('<') && name.EndsWith(">k__BackingField", StringComparison.Ordinal))
            {
                name = name[1..name.IndexOf('>')];
                var property = field.DeclaringType!.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                range ??= property?.GetCustomAttribute<ValueRangeAttribute>();
                nameCheck ??= property?.GetCustomAttribute<NameCheckAttribute>();
            }
            members.Add(new Member(field, name, range, nameCheck));
        }
        return members.ToArray();
    });
}
