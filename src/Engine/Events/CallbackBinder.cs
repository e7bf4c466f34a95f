using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Brelt.Engine.Events;

/// <summary>
/// Finds the method a callback entry names and compiles one open caller per method, so a call costs a delegate
/// invocation and no boxing or argument arrays.
/// </summary>
internal static class CallbackBinder
{
    private static readonly ConcurrentDictionary<(MethodInfo, Type), Delegate> Callers = new();

    /// <summary>
    /// The method an entry calls: with a stored argument, a public method of one parameter that accepts it;
    /// otherwise one whose parameters accept the raised types, else one without parameters.
    /// </summary>
    public static MethodInfo Find(Type targetType, string name, bool hasArg, object? arg, Type[] raised, out bool usesRaised)
    {
        var method = Lookup(targetType, name, hasArg, arg, raised, out usesRaised, out var miss);
        return method ?? throw new CallbackBindException(Describe(miss, targetType, name, hasArg, arg, raised));
    }

    /// <summary>
    /// <see cref="Find"/> for a caller that tries several targets in turn: a target without the method is an
    /// answer, not a fault, so nothing is thrown or formatted for it.
    /// </summary>
    public static MethodInfo? TryFind(Type targetType, string name, bool hasArg, object? arg, Type[] raised, out bool usesRaised) =>
        Lookup(targetType, name, hasArg, arg, raised, out usesRaised, out _);

    private enum Miss
    {
        None,
        NoName,
        Refused,
        NotPublic,
        Absent,
        NoOverload,
    }

    private static MethodInfo? Lookup(Type targetType, string name, bool hasArg, object? arg, Type[] raised, out bool usesRaised, out Miss miss)
    {
        usesRaised = false;
        miss = Miss.None;
        if (string.IsNullOrEmpty(name))
        {
            miss = Miss.NoName;
            return null;
        }
        var methods = targetType.GetMethods(BindingFlags.Instance | BindingFlags.Public);
        MethodInfo? noArgs = null;
        MethodInfo? raisedMatch = null;
        MethodInfo? fixedMatch = null;
        var sawName = false;
        var sawRefused = false;
        foreach (var m in methods)
        {
            if (m.Name != name)
                continue;
            if (!IsCallable(m))
            {
                sawRefused = true;
                continue;
            }
            sawName = true;
            var ps = m.GetParameters();
            if (ps.Length == 0)
                noArgs ??= m;
            else if (hasArg && ps.Length == 1 && Accepts(ps[0].ParameterType, arg))
                fixedMatch ??= m;
            else if (!hasArg && raised.Length > 0 && ps.Length == raised.Length && Matches(ps, raised))
                raisedMatch ??= m;
        }
        if (hasArg && fixedMatch is not null)
            return fixedMatch;
        if (!hasArg && raisedMatch is not null)
        {
            usesRaised = true;
            return raisedMatch;
        }
        if (!hasArg && noArgs is not null)
            return noArgs;
        if (sawName)
            miss = Miss.NoOverload;
        else if (sawRefused)
            miss = Miss.Refused;
        else
        {
            miss = Miss.Absent;
            foreach (var m in targetType.GetMethods(BindingFlags.Instance | BindingFlags.NonPublic))
                if (m.Name == name)
                {
                    miss = Miss.NotPublic;
                    break;
                }
        }
        return null;
    }

    private static string Describe(Miss miss, Type targetType, string name, bool hasArg, object? arg, Type[] raised) => miss switch
    {
        Miss.NoName => "the callback names no method",
        Miss.Refused => $"'{name}' of {targetType.Name} cannot be called back: a callback calls a public method declared on a component, scene object or asset, not one every object has",
        Miss.NotPublic => $"method '{name}' of {targetType.Name} is not public",
        Miss.Absent => $"{targetType.Name} has no public method '{name}'",
        _ => $"{targetType.Name}.{name} has no overload with " + (hasArg
            ? $"one parameter that takes {(arg is null ? "null" : arg.GetType().Name)}"
            : raised.Length == 0 ? "no parameters" : $"no parameters or ({string.Join(", ", raised.Select(static t => t.Name))})"),
    };

    /// <summary>Parameter types of the public one-parameter overloads of <paramref name="name"/>, for reading a stored argument.</summary>
    public static List<Type> FixedArgTypes(Type targetType, string name)
    {
        var result = new List<Type>();
        foreach (var m in targetType.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            if (m.Name == name && IsCallable(m) && m.GetParameters() is { Length: 1 } ps)
                result.Add(ps[0].ParameterType);
        return result;
    }

    /// <summary>
    /// A method a callback may name: declared on an engine object type (a component, scene object or asset) and
    /// none of what every object has (GetType, ToString, Equals, GetHashCode, overrides included), no property
    /// accessor or operator, no generic method.
    /// </summary>
    private static bool IsCallable(MethodInfo m) =>
        !m.IsSpecialName
        && !m.IsGenericMethodDefinition
        && m.DeclaringType is { } declaring
        && typeof(EngineObject).IsAssignableFrom(declaring)
        && m.GetBaseDefinition().DeclaringType != typeof(object);

    private static bool Accepts(Type parameter, object? arg) =>
        arg is null ? !parameter.IsValueType || Nullable.GetUnderlyingType(parameter) is not null : parameter.IsInstanceOfType(arg);

    private static bool Matches(ParameterInfo[] ps, Type[] raised)
    {
        for (var i = 0; i < ps.Length; i++)
            if (!ps[i].ParameterType.IsAssignableFrom(raised[i]))
                return false;
        return true;
    }

    /// <summary>
    /// A compiled caller of <paramref name="method"/> with the shape <paramref name="shape"/>: Action&lt;object&gt;,
    /// Action&lt;object, object?&gt; (stored argument, converted) or Action&lt;object, T1[, T2]&gt; (raised arguments).
    /// </summary>
    public static Delegate Caller(MethodInfo method, Type shape) => Callers.GetOrAdd((method, shape), static key =>
    {
        var (m, shape) = key;
        var args = shape.GetGenericArguments();
        var parameters = new ParameterExpression[args.Length];
        for (var i = 0; i < args.Length; i++)
            parameters[i] = Expression.Parameter(args[i]);
        var ps = m.GetParameters();
        var callArgs = new Expression[ps.Length];
        for (var i = 0; i < ps.Length; i++)
        {
            Expression a = parameters[i + 1];
            callArgs[i] = a.Type == ps[i].ParameterType ? a : Expression.Convert(a, ps[i].ParameterType);
        }
        var call = Expression.Call(Expression.Convert(parameters[0], m.DeclaringType!), m, callArgs);
        return Expression.Lambda(shape, call, parameters).Compile();
    });

    /// <summary>
    /// A <typeparamref name="TDelegate"/> (an action) bound straight to <paramref name="method"/> on
    /// <paramref name="target"/>, when the method returns nothing and takes the action's arguments as they are (the
    /// same types, or for references a base type): no caller needs compiling, which the start pays for. Null when a
    /// conversion is needed; <see cref="Caller"/> makes that one.
    /// </summary>
    public static TDelegate? Direct<TDelegate>(MethodInfo method, object target, params Type[] arguments) where TDelegate : Delegate
    {
        if (method.ReturnType != typeof(void))
            return null;
        var ps = method.GetParameters();
        if (ps.Length != arguments.Length)
            return null;
        for (var i = 0; i < ps.Length; i++)
        {
            var wanted = ps[i].ParameterType;
            var given = arguments[i];
            if (wanted != given && (wanted.IsValueType || given.IsValueType || wanted.IsByRef || !wanted.IsAssignableFrom(given)))
                return null;
        }
        return (TDelegate?)Delegate.CreateDelegate(typeof(TDelegate), target, method, throwOnBindFailure: false);
    }

    /// <summary>Binds an entry that takes no argument or its stored one into a plain action.</summary>
    public static Action BindPlain(MethodInfo method, object target, CallbackEntry entry)
    {
        if (method.GetParameters().Length == 0)
        {
            if (Direct<Action>(method, target) is { } direct)
                return direct;
            var call = (Action<object>)Caller(method, typeof(Action<object>));
            return () => call(target);
        }
        var withArg = (Action<object, object?>)Caller(method, typeof(Action<object, object?>));
        var arg = entry.Arg;
        return () => withArg(target, arg);
    }
}

