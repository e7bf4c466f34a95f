using Brelt.Engine;
using Brelt.Engine.Events;

namespace EventSystem.Runtime.Core.Assets;

/// <summary>
/// Forwards each raise of its event asset to its response list, while it is enabled on an active object: it is in
/// the asset's listener set exactly then. An event or response that is not set is skipped.
/// </summary>
public abstract class EventAssetListener<T, E, R> : Behaviour, IEventAssetListener<T>
    where E : EventAsset<T>
    where R : CallbackList<T>
{
    private E? _eventAsset;
    private R? _eventResponse;
    [NonSerialized] private E? _registeredWith;

    public E? EventAsset => _eventAsset;

    public R? EventResponse => _eventResponse;

    public void OnEventInvoked(T item) => _eventResponse?.Invoke(item);

    protected override void OnEnable()
    {
        if (!Exists(_eventAsset))
            return;
        _eventAsset!.RegisterListener(this);
        _registeredWith = _eventAsset;
    }

    protected override void OnDisable()
    {
        _registeredWith?.UnregisterListener(this);
        _registeredWith = null;
    }
}

public sealed class BoolListener : EventAssetListener<bool, BoolEvent, BoolCallbackList>;

public sealed class IntListener : EventAssetListener<int, IntEvent, IntCallbackList>;

public sealed class VoidListener : EventAssetListener<Void, VoidEvent, VoidCallbackList>;
