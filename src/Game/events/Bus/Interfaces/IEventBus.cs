namespace EventSystem.Runtime.Bus.Interfaces;

/// <summary>
/// A bus on which events are objects and subscriptions are made per event class. Subscribing, unsubscribing and
/// publishing may happen on any thread; handlers run on the publishing thread.
/// </summary>
public interface IEventBus
{
    /// <summary>Adds <paramref name="action"/> for events published as <typeparamref name="TEvent"/>; the token removes it again.</summary>
    SubscriptionResult Subscribe<TEvent>(Action<TEvent> action) where TEvent : class, IEvent;

    /// <summary>Removes the subscription that holds <paramref name="token"/>; an unknown token does nothing.</summary>
    void Unsubscribe(SubscriptionToken token);

    /// <summary>Delivers <paramref name="eventItem"/> to every subscription of <typeparamref name="TEvent"/>, in subscription order.</summary>
    void Publish<TEvent>(TEvent eventItem) where TEvent : class, IEvent;

    /// <summary>Publishes on a worker thread; the task yields true once every subscriber was called.</summary>
    Task<bool> PublishAsync<TEvent>(TEvent eventItem) where TEvent : class, IEvent;

    /// <summary>
    /// Publishes on a worker thread and then calls <paramref name="callback"/>, also on a worker thread, with the
    /// settled outcome: failed with the publication's errors, cancelled, or true.
    /// </summary>
    Task<bool> PublishAsync<TEvent>(TEvent eventItem, Action<Task<bool>>? callback) where TEvent : class, IEvent;
}
