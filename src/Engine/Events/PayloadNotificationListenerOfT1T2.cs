namespace Brelt.Engine.Events;

/// <summary>Runs its callback list with both payload values when its notification is raised; see <see cref="NotificationListenerBase{TNotification, THandler}"/>.</summary>
public abstract class PayloadNotificationListener<TNotification, T1, T2> : NotificationListenerBase<TNotification, Action<T1, T2>>
    where TNotification : PayloadNotification<T1, T2>
{
    private CallbackList<T1, T2> _response = new();

    public CallbackList<T1, T2> Response => _response;

    protected override Action<T1, T2> CreateHandler() => OnRaised;

    protected override void Register(TNotification notification, Action<T1, T2> handler) => notification.Register(handler);

    protected override void Unregister(TNotification notification, Action<T1, T2> handler) => notification.Unregister(handler);

    // A raise walks a snapshot of the listeners: one disabled by an earlier listener of the same raise is skipped.
    private void OnRaised(T1 first, T2 second)
    {
        if (IsActiveAndEnabled)
            _response.Invoke(first, second);
    }
}
