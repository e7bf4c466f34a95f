using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Events;

namespace EventSystem.Runtime.Core.Managers;

/// <summary>
/// The event manager's mechanism with text keys and loosely typed payloads, in two registries of its own
/// (one value, value array). Ordering, errors and the modification error behave as in <see cref="EventManager"/>.
/// </summary>
public static class DynamicEventManager
{
    public static DisposeContainer Add(string key, Action<object?> handler)
    {
        Check(key, handler);
        DynamicArgHandler.GetOrCreate().Add(key, handler);
        return new DisposeContainer(() => Remove(key, handler));
    }

    public static DisposeContainer Add(string key, Action<object?[]> handler)
    {
        Check(key, handler);
        DynamicArgsHandler.GetOrCreate().Add(key, handler);
        return new DisposeContainer(() => Remove(key, handler));
    }

    public static void Remove(string key, Action<object?> handler)
    {
        ArgumentNullException.ThrowIfNull(key);
        DynamicArgHandler.Registry?.Remove(key, handler);
    }

    public static void Remove(string key, Action<object?[]> handler)
    {
        ArgumentNullException.ThrowIfNull(key);
        DynamicArgsHandler.Registry?.Remove(key, handler);
    }

    /// <summary>Raises the one-value channel; an array is passed as that one value.</summary>
    public static void Invoke(string key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        DynamicArgEvent.Raise(DynamicArgHandler.Registry?.Find(key), value);
    }

    public static void InvokeArray(string key, object?[] values)
    {
        ArgumentNullException.ThrowIfNull(key);
        DynamicArgsEvent.Raise(DynamicArgsHandler.Registry?.Find(key), values);
    }

    private static void Check(string key, Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (handler is null)
            throw new ArgumentNullException(nameof(handler), $"No handler was given for the event key '{key}'.");
    }
}
