namespace Brelt.Engine.Events;

/// <summary>Runs its callback list when its notification is raised, while it is enabled on an active object.</summary>
public class NotificationListener : NotificationListenerBase<Notification, Action>
{
    private CallbackList _response = new();

    public CallbackList Response => _response;

    protected override Action CreateHandler() => OnRaised;

    protected override void Register(Notification notification, Action handler) => notification.Register(handler);

    protected override void Unregister(Notification notification, Action handler) => notification.Unregister(handler);

    // A raise walks a snapshot of the listeners: one disabled by an earlier listener of the same raise is skipped.
    private void OnRaised()
    {
        if (IsActiveAndEnabled)
            _response.Invoke();
    }
}
