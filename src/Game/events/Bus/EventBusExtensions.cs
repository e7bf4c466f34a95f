using EventSystem.Runtime.Bus.Interfaces;
using EventSystem.Runtime.Core.Payloads;

namespace EventSystem.Runtime.Bus;

public static class EventBusExtensions
{
    /// <summary>
    /// Calls <paramref name="handler"/> for every <see cref="CustomEvent"/> whose <see cref="CustomEvent.Key"/> is
    /// <paramref name="key"/> (ordinal). A handler that is not set subscribes a subscription that does nothing.
    /// </summary>
    public static SubscriptionResult Subscribe(this IEventBus bus, string key, Action? handler)
    {
        ArgumentNullException.ThrowIfNull(bus);
        ArgumentNullException.ThrowIfNull(key);
        // The key names the event, so it also selects it: a subscription under one key never hears another.
        return bus.Subscribe<CustomEvent>(e =>
        {
            if (string.Equals(e.Key, key, StringComparison.Ordinal))
                handler?.Invoke();
        });
    }

    /// <summary>Subscribes <paramref name="handler"/> to <see cref="ObjectEvent"/>; the key plays no part, that event carries none.</summary>
    public static SubscriptionResult Subscribe(this IEventBus bus, string key, Action<ObjectEvent> handler)
    {
        ArgumentNullException.ThrowIfNull(bus);
        return bus.Subscribe(handler);
    }

    /// <summary>Calls <paramref name="action"/> on every element in order; a sequence that is not set does nothing.</summary>
    public static void Each<T>(this IEnumerable<T>? sequence, Action<T> action)
    {
        if (sequence is null)
            return;
        ArgumentNullException.ThrowIfNull(action);
        foreach (var item in sequence)
            action(item);
    }
}
