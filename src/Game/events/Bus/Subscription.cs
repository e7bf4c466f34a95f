/*
 * Binds one handler delegate to the token by which the bus finds and removes it. The bus delivers
 * through the typed call, while the untyped one checks the event's class first.
 */
using EventSystem.Runtime.Bus.Interfaces;

namespace EventSystem.Runtime.Bus;

public sealed class Subscription<TEvent> : ISubscription
    where TEvent : class, IEvent
{
    private readonly Action<TEvent> _action;

    public Subscription(Action<TEvent> action, SubscriptionToken token)
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentNullException.ThrowIfNull(token);
        _action = action;
        SubscriptionToken = token;
    }

    public SubscriptionToken SubscriptionToken { get; }

    public void Publish(IEvent eventItem)
    {
        // A null event fails this test too and throws ArgumentException; an instance of a class
        // derived from TEvent passes.
        if (eventItem is not TEvent typed)
            throw new ArgumentException("Event Item is not the correct type.", nameof(eventItem));
        _action(typed);
    }

    /// <summary>The typed call the bus makes when the snapshot is known to hold only <typeparamref name="TEvent"/> subscriptions.</summary>
    internal void Deliver(TEvent eventItem) => _action(eventItem);
}
