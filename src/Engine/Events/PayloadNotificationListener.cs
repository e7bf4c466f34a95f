namespace Brelt.Engine.Events;

/// <summary>
/// Runs its callback list with the payload when its notification is raised. Registers while enabled; see
/// <see cref="NotificationListener"/>.
/// </summary>
public abstract class PayloadNotificationListener<TNotification, T> : Behaviour where TNotification : PayloadNotification<T>
{
    private TNotification? _notification;
    private CallbackList<T> _response = new();
    [NonSerialized] private Action<T>? _handler;
    [NonSerialized] private TNotification? _registeredWith;

    /// <summary>The notification listened to; changing it while enabled moves the registration at once.</summary>
    public TNotification? Notification
    {
        get => _notification;
        set
        {
            if (ReferenceEquals(_notification, value))
                return;
            var live = IsActiveAndEnabled;
            if (live)
                OnDisable();
            _notification = value;
            if (live)
                OnEnable();
        }
    }

    public CallbackList<T> Response => _response;

    protected override void OnEnable()
    {
        if (!Exists(_notification))
            return;
        _handler ??= OnRaised;
        _notification!.Register(_handler);
        _registeredWith = _notification;
    }

    protected override void OnDisable()
    {
        if (_registeredWith is not null && _handler is not null)
            _registeredWith.Unregister(_handler);
        _registeredWith = null;
    }

    // A raise walks a snapshot of the listeners: one disabled by an earlier listener of the same raise is skipped.
    private void OnRaised(T value)
    {
        if (IsActiveAndEnabled)
            _response.Invoke(value);
    }
}
