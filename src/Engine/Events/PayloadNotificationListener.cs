namespace Brelt.Engine.Events;

/// <summary>Runs its callback list with the payload when its notification is raised; see <see cref="NotificationListenerBase{TNotification, THandler}"/>.</summary>
public abstract class PayloadNotificationListener<TNotification, T> : NotificationListenerBase<TNotification, Action<T>>
    where TNotification : PayloadNotification<T>
{
    private CallbackList<T> _response = new();

    public CallbackList<T> Response => _response;

    protected override Action<T> CreateHandler() => OnRaised;

    protected override void Register(TNotification notification, Action<T> handler) => notification.Register(handler);

    protected override void Unregister(TNotification notification, Action<T> handler) => notification.Unregister(handler);

    // A raise walks a snapshot of the listeners: one disabled by an earlier listener of the same raise is skipped.
    private void OnRaised(T value)
    {
        if (IsActiveAndEnabled)
            _response.Invoke(value);
    }
}
