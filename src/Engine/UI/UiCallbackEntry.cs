// [Serializable] marks a data record; no formatter-based serialisation is involved.
#pragma warning disable SYSLIB0050

using System.Reflection;

namespace Brelt.Engine.UI;

/// <summary>
/// A handler given as data: call the public method <see cref="Method"/> on <see cref="Target"/>, with
/// <see cref="Arg"/> when given, else with the list's value when the method takes one, else with nothing.
/// </summary>
[Serializable]
public sealed class UiCallbackEntry
{
    /// <summary>The component or scene object the method is called on.</summary>
    public EngineObject? Target;

    /// <summary>Name of a public instance method of the target.</summary>
    public string Method = "";

    /// <summary>Optional fixed argument (a number, text or flag).</summary>
    public object? Arg;

    [NonSerialized] private MethodInfo? _resolved;
    [NonSerialized] private Type? _resolvedFor;

    /// <summary>Checks that the method exists and takes what it will be given; returns the problem or null.</summary>
    public string? Validate(Type? valueType)
    {
        if (Target is null)
            return $"The handler '{Method}' has no target.";
        return Resolve(valueType) is null
            ? $"{Target.GetType().Name} has no public method '{Method}' that takes {Describe(valueType)}."
            : null;
    }

    internal void Invoke(object? value, Type? valueType)
    {
        if (!EngineObject.Exists(Target))
        {
            Log.Warning($"A UI handler '{Method}' was skipped: its target is gone.");
            return;
        }
        var method = Resolve(valueType);
        if (method is null)
        {
            Log.Error($"{Target!.GetType().Name} has no public method '{Method}' that takes {Describe(valueType)}.", Target);
            return;
        }
        var parameters = method.GetParameters();
        object?[]? args = parameters.Length == 0 ? null : [Arg ?? value];
        try
        {
            method.Invoke(Target, args);
        }
        catch (TargetInvocationException ex)
        {
            Log.Exception(ex.InnerException ?? ex, Target);
        }
    }

    private MethodInfo? Resolve(Type? valueType)
    {
        var type = Target!.GetType();
        if (_resolved is not null && _resolvedFor == type)
            return _resolved;
        MethodInfo? found = null;
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != Method || m.IsGenericMethodDefinition)
                continue;
            var ps = m.GetParameters();
            if (Arg is not null)
            {
                if (ps.Length == 1 && ps[0].ParameterType.IsInstanceOfType(Arg))
                    found = m;
            }
            else if (ps.Length == 0)
            {
                found ??= m;
            }
            else if (ps.Length == 1 && valueType is not null && ps[0].ParameterType.IsAssignableFrom(valueType))
            {
                found = m; // prefer the overload that receives the value
            }
        }
        _resolved = found;
        _resolvedFor = type;
        return found;
    }

    private string Describe(Type? valueType) =>
        Arg is not null ? $"one {Arg.GetType().Name}" : valueType is null ? "no arguments" : $"no arguments or one {valueType.Name}";
}
