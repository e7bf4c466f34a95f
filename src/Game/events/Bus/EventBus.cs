using EventSystem.Runtime.Bus.Configuration;
using EventSystem.Runtime.Bus.Interfaces;
using EventSystem.Runtime.Core.Disposal;

namespace EventSystem.Runtime.Bus;

/// <summary>
/// Events are objects, subscriptions are per event class and named by tokens. Subscribe, Unsubscribe and the
/// snapshot a publication takes are serialised by one lock shared by every bus of the process, so any thread may
/// use a bus; handlers run outside the lock, on the publishing thread, in subscription order. A subscription added
/// or removed while a publication runs does not change that publication. Whether a subscriber's exception stops
/// the publication is the configuration's <see cref="IEventBusConfiguration.ThrowSubscriberException"/>.
/// </summary>
public class EventBus : IEventBus
{
    // One lock for all buses: a publication on one bus from inside a handler of another cannot deadlock on two locks.
    private static readonly Lock SubscriptionsLock = new();

    private readonly IEventBusConfiguration _eventBusConfiguration;

    // Each list is an array that is replaced, never changed, so the snapshot a publication takes under the lock is
    // the array itself: publishing copies nothing and allocates nothing. Subscribing pays for the copy instead.
    private readonly Dictionary<Type, ISubscription[]> _subscriptions = new();

    public EventBus(IEventBusConfiguration? configuration = null)
    {
        _eventBusConfiguration = configuration ?? EventBusConfiguration.Default;
    }

    public SubscriptionResult Subscribe<TEvent>(Action<TEvent> action)
        where TEvent : class, IEvent
    {
        ArgumentNullException.ThrowIfNull(action);
        SubscriptionToken token;
        lock (SubscriptionsLock)
        {
            token = new SubscriptionToken(typeof(TEvent));
            var list = _subscriptions.GetValueOrDefault(typeof(TEvent), []);
            var grown = new ISubscription[list.Length + 1];
            list.CopyTo(grown, 0);
            grown[^1] = new Subscription<TEvent>(action, token);
            _subscriptions[typeof(TEvent)] = grown;
        }
        return new SubscriptionResult(token, new DisposeContainer(null));
    }

    public void Unsubscribe(SubscriptionToken token)
    {
        ArgumentNullException.ThrowIfNull(token);
        lock (SubscriptionsLock)
        {
            if (!_subscriptions.TryGetValue(token.EventItemType, out var list))
                return;
            var at = Array.FindIndex(list, s => s.SubscriptionToken.Token == token.Token);
            if (at < 0)
                return;
            var shrunk = new ISubscription[list.Length - 1];
            Array.Copy(list, 0, shrunk, 0, at);
            Array.Copy(list, at + 1, shrunk, at, list.Length - at - 1);
            _subscriptions[token.EventItemType] = shrunk;
        }
    }

    public void Publish<TEvent>(TEvent eventItem)
        where TEvent : class, IEvent
    {
        ArgumentNullException.ThrowIfNull(eventItem);
        ISubscription[]? snapshot;
        lock (SubscriptionsLock)
            _subscriptions.TryGetValue(typeof(TEvent), out snapshot);
        if (snapshot is null)
            return;
        for (var i = 0; i < snapshot.Length; i++)
        {
            try
            {
                // Every subscription under TEvent was made by Subscribe<TEvent>; the typed call skips the event's class test.
                ((Subscription<TEvent>)snapshot[i]).Deliver(eventItem);
            }
            catch (Exception) when (!_eventBusConfiguration.ThrowSubscriberException)
            {
                // Dropped by configuration: the next subscriber is still called.
            }
        }
    }

    public Task<bool> PublishAsync<TEvent>(TEvent eventItem)
        where TEvent : class, IEvent =>
        Task.Run(() =>
        {
            Publish(eventItem);
            return true;
        });

    public Task<bool> PublishAsync<TEvent>(TEvent eventItem, Action<Task<bool>>? callback)
        where TEvent : class, IEvent
    {
        var task = PublishAsync(eventItem);
        if (callback is null)
            return task;
        task.ContinueWith(static (done, state) =>
        {
            var result = new TaskCompletionSource<bool>();
            if (done.IsFaulted)
                result.SetException(done.Exception!.InnerExceptions);
            else if (done.IsCanceled)
                result.SetCanceled();
            else
                result.SetResult(done.Result);
            ((Action<Task<bool>>)state!)(result.Task);
        }, callback, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        return task;
    }
}
