using EventSystem.Runtime.Bus.Interfaces;

namespace EventSystem.Runtime.Bus.Extensions;

/// <summary>
/// Publishing from the event's side. The event class used for the lookup is <see cref="IEvent"/> itself, not the
/// event's own class, so these reach only subscriptions made for <see cref="IEvent"/>.
/// </summary>
public static class EventBusExtensions
{
    public static void Publish(this IEvent eventItem, IEventBus bus)
    {
        ArgumentNullException.ThrowIfNull(bus);
        bus.Publish(eventItem);
    }

    public static Task<bool> PublishAsync(this IEvent eventItem, IEventBus bus)
    {
        ArgumentNullException.ThrowIfNull(bus);
        return bus.PublishAsync(eventItem);
    }

    public static Task<bool> PublishAsync(this IEvent eventItem, IEventBus bus, Action<Task<bool>>? callback)
    {
        ArgumentNullException.ThrowIfNull(bus);
        return bus.PublishAsync(eventItem, callback);
    }

    public static void Unsubscribe(this SubscriptionToken token, IEventBus bus)
    {
        ArgumentNullException.ThrowIfNull(bus);
        bus.Unsubscribe(token);
    }
}
