using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Events;
using EventSystem.Runtime.Core.Keys;

namespace EventSystem.Runtime.Core.Managers;

/// <summary>
/// The process-wide publish/subscribe facade. Keys are texts (ordinal) or key enumeration values, which stand for
/// the text of their name: <c>MainEnumEvent.Win</c> and "Win" address the same registrations. Four channels never
/// reach each other: plain (no argument), typed (per exact payload type), value array, and value-returning.
/// Handlers run in the order they were added; a handler's error ends the raise and reaches the raiser; a change to
/// the raised key's own list during the raise ends it with <see cref="InvalidOperationException"/>.
/// Main thread only. A lambda with an expression body that yields a value (<c>() =&gt; n++</c>) binds to the
/// value-returning channel; give plain handlers a block body.
/// </summary>
public static class EventManager
{
    // --- plain channel ---

    public static DisposeContainer Add(string key, Action handler)
    {
        Check(key, handler);
        SingleEventHandler.GetOrCreate().Add(key, handler);
        return new DisposeContainer(() => Remove(key, handler));
    }

    public static DisposeContainer Add<TEnum>(TEnum key, Action handler)
        where TEnum : struct, Enum => Add(EnumKey<TEnum>.Name(key), handler);

    public static void Remove(string key, Action handler)
    {
        ArgumentNullException.ThrowIfNull(key);
        SingleEventHandler.Registry?.Remove(key, handler);
    }

    public static void Remove<TEnum>(TEnum key, Action handler)
        where TEnum : struct, Enum => Remove(EnumKey<TEnum>.Name(key), handler);

    public static void Invoke(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        SingleEvent.Raise(SingleEventHandler.Registry?.Find(key));
    }

    public static void Invoke<TEnum>(TEnum key)
        where TEnum : struct, Enum
    {
        var cache = EnumListCache<TEnum>.Plain;
        var raw = EnumKey<TEnum>.Raw(key);
        var list = raw < (ulong)cache.Length ? cache[raw] : null;
        SingleEvent.Raise(list ?? EnumListCache<TEnum>.FindPlain(key));
    }

    // --- typed channel: the payload type named at the call selects the registry ---
    // With an enumeration key both types are type arguments; when they are inferred, T is the static type of the
    // payload expression, so name them (Invoke<PopupsEnum, CurrencyReward>) to raise a base type's channel.

    public static DisposeContainer Add<T>(string key, Action<T> handler)
    {
        Check(key, handler);
        GenericEventHandler.GetOrCreate<T>().Add(key, handler);
        return new DisposeContainer(() => Remove(key, handler));
    }

    public static DisposeContainer Add<TEnum, T>(TEnum key, Action<T> handler)
        where TEnum : struct, Enum => Add(EnumKey<TEnum>.Name(key), handler);

    public static void Remove<T>(string key, Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(key);
        GenericEventHandler.Registry<T>()?.Remove(key, handler);
    }

    public static void Remove<TEnum, T>(TEnum key, Action<T> handler)
        where TEnum : struct, Enum => Remove(EnumKey<TEnum>.Name(key), handler);

    public static void Invoke<T>(string key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        GenericEvent<T>.Raise(GenericEventHandler.Registry<T>()?.Find(key), value);
    }

    public static void Invoke<TEnum, T>(TEnum key, T value)
        where TEnum : struct, Enum
    {
        var cache = EnumTypedListCache<TEnum, T>.Lists;
        var raw = EnumKey<TEnum>.Raw(key);
        var list = raw < (ulong)cache.Length ? cache[raw] : null;
        GenericEvent<T>.Raise(list ?? EnumTypedListCache<TEnum, T>.Find(key), value);
    }

    // --- value-array channel: every handler gets the same array object ---

    public static DisposeContainer Add(string key, Action<object?[]> handler)
    {
        Check(key, handler);
        ObjectArgsHandler.GetOrCreate().Add(key, handler);
        return new DisposeContainer(() => Remove(key, handler));
    }

    public static void Remove(string key, Action<object?[]> handler)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectArgsHandler.Registry?.Remove(key, handler);
    }

    public static void Remove<TEnum>(TEnum key, Action<object?[]> handler)
        where TEnum : struct, Enum => Remove(EnumKey<TEnum>.Name(key), handler);

    public static void InvokeArray(string key, object?[] values)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectArgsEvent.Raise(ObjectArgsHandler.Registry?.Find(key), values);
    }

    public static void Invoke<TEnum>(TEnum key, object?[] values)
        where TEnum : struct, Enum
    {
        var cache = EnumListCache<TEnum>.ValueArray;
        var raw = EnumKey<TEnum>.Raw(key);
        var list = raw < (ulong)cache.Length ? cache[raw] : null;
        ObjectArgsEvent.Raise(list ?? EnumListCache<TEnum>.FindValueArray(key), values);
    }

    // --- value-returning channel: results are dropped ---

    public static DisposeContainer Add<T>(string key, Func<T> handler)
    {
        Check(key, handler);
        FuncEventHandler.GetOrCreate<T>().Add(key, handler);
        return new DisposeContainer(() => Remove(key, handler));
    }

    public static void Remove<T>(string key, Func<T> handler)
    {
        ArgumentNullException.ThrowIfNull(key);
        FuncEventHandler.Registry<T>()?.Remove(key, handler);
    }

    public static void Invoke<T>(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        FuncEvent<T>.Raise(FuncEventHandler.Registry<T>()?.Find(key));
    }

    private static void Check(string key, Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (handler is null)
            throw new ArgumentNullException(nameof(handler), $"No handler was given for the event key '{key}'.");
    }
}
