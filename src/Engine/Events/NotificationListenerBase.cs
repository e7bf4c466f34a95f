namespace Brelt.Engine.Events;

/// <summary>
/// What every notification listener shares: it registers its handler with its notification while it is enabled
/// on an active object and unregisters when disabled or destroyed, so a notification that outlives the level never
/// reaches a listener that is gone. Changing the notification while enabled moves the registration at once.
/// </summary>
public abstract class NotificationListenerBase<TNotification, THandler> : Behaviour
    where TNotification : EngineObject
    where THandler : Delegate
{
    private TNotification? _notification;
    [NonSerialized] private THandler? _handler;
    [NonSerialized] private TNotification? _registeredWith;

    /// <summary>The notification listened to.</summary>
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

    /// <summary>The handler registered with the notification, made once.</summary>
    protected abstract THandler CreateHandler();

    protected abstract void Register(TNotification notification, THandler handler);

    protected abstract void Unregister(TNotification notification, THandler handler);

    protected override void OnEnable()
    {
        if (!Exists(_notification))
            return;
        _handler ??= CreateHandler();
        Register(_notification!, _handler);
        _registeredWith = _notification;
    }

    protected override void OnDisable()
    {
        if (_registeredWith is not null && _handler is not null)
            Unregister(_registeredWith, _handler);
        _registeredWith = null;
    }
}
