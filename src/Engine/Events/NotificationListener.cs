namespace Brelt.Engine.Events;

/// <summary>
/// Runs its callback list when its notification is raised, while it is enabled on an active object. It
/// registers when enabled and unregisters when disabled or destroyed, so a notification that outlives the level
/// never reaches a listener that is gone.
/// </summary>
public class NotificationListener : Behaviour
{
    private Notification? _notification;
    private CallbackList _response = new();
    [NonSerialized] private Action? _handler;
    [NonSerialized] private Notification? _registeredWith;

    /// <summary>The notification listened to; changing it while enabled moves the registration at once.</summary>
    public Notification? Notification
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

    public CallbackList Response => _response;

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
    private void OnRaised()
    {
        if (IsActiveAndEnabled)
            _response.Invoke();
    }
}
