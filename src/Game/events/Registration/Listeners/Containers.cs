using Brelt.Engine;
using Brelt.Engine.Events;
using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;
using EventSystem.Runtime.Core.Registration;
using Quillmoor.Modules.Events.Integrations.Toolkit.Registration.Events;

namespace Quillmoor.Modules.Events.Integrations.Toolkit.Registration.Listeners;

/// <summary>Runs its response while it is registered with its event asset; both must be set.</summary>
[Serializable]
public sealed class EventAssetContainer : IEventListenerContainer, IEventListener<Void>
{
    private VoidEventAsset? _event;
    private CallbackList? _eventResponse = new();

    public VoidEventAsset? Event
    {
        get => _event;
        set => _event = value;
    }

    public CallbackList? EventResponse => _eventResponse;

    public void Subscribe() => RequireEvent().RegisterListener(this);

    public void Unsubscribe() => RequireEvent().UnregisterListener(this);

    public void OnEventInvoked(Void item) =>
        (_eventResponse ?? throw new MissingObjectException("An event asset container has no response (its \"_eventResponse\" is not set).")).Invoke();

    private VoidEventAsset RequireEvent() =>
        EngineObject.Exists(_event)
            ? _event!
            : throw new MissingObjectException("An event asset container has no event (its \"_event\" is not set).");
}

/// <summary>
/// Runs <see cref="Action"/> whenever its text key is raised in the event manager's value-array channel (an
/// <c>InvokeArray</c>); the values are not used. A plain raise of the same key does not reach it.
/// </summary>
[Serializable]
public sealed class SingleEventContainer : IEventListenerContainer, IEventListener<Void>
{
    public string Name = "";
    public CallbackList? Action = new();
    [NonSerialized] private EventDisposal? _disposal;
    [NonSerialized] private Action<object?[]>? _handler;

    /// <summary>The subscriptions this container made, released by <see cref="Unsubscribe"/>.</summary>
    public EventDisposal Disposal => _disposal ??= new EventDisposal();

    public void Subscribe()
    {
        _handler ??= _ => OnEventInvoked(default);
        EventManager.Add(Name, _handler).AddTo(Disposal);
    }

    public void Unsubscribe() => Disposal.Dispose();

    public void OnEventInvoked(Void item) =>
        (Action ?? throw new MissingObjectException($"The event container of '{Name}' has no action (its \"Action\" is not set).")).Invoke();
}
