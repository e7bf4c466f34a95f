using Brelt.Engine;
using Brelt.Engine.Events;
using EventSystem.Runtime.Core.Registration;

namespace Quillmoor.Modules.Events.Integrations.Toolkit.Registration.Listeners;

/// <summary>
/// Forwards the raises of any registered event (an asset or component that is one) to its response list, while it
/// is enabled on an active object. An event reference that is not such an event, or not set, is ignored.
/// </summary>
public abstract class GenericEventListenerView<T, E, R> : Behaviour, IEventListener, IEventListener<T>
    where E : class, IRegisteredEvent<T>
    where R : CallbackList<T>
{
    private EngineObject? _event;
    private R? _eventResponse;
    [NonSerialized] private E? _subscribedTo;

    public EngineObject? Event => _event;

    public R? EventResponse => _eventResponse;

    public void Subscribe()
    {
        if (_subscribedTo is not null || !Exists(_event) || _event is not E target)
            return;
        target.RegisterListener(this);
        _subscribedTo = target;
    }

    public void Unsubscribe()
    {
        _subscribedTo?.UnregisterListener(this);
        _subscribedTo = null;
    }

    public void OnEventInvoked(T item) => _eventResponse?.Invoke(item);

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();
}

public sealed class VoidListenerView : GenericEventListenerView<Void, IRegisteredEvent<Void>, VoidCallbackList>;
