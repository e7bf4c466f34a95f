using Brelt.Engine;

namespace EventSystem.Runtime.Core.Assets;

/// <summary>Raises its event asset when <see cref="Send"/> is called, typically from a button's or an animation's callback list.</summary>
public abstract class EventAssetSender<T, E> : Behaviour, IEventAssetSender<T>
    where E : EventAsset<T>
{
    private E? _event;

    public E? Event => _event;

    /// <summary>Raises the event with <paramref name="item"/>; the event must be set.</summary>
    public void Send(T item)
    {
        if (!Exists(_event))
            throw new MissingObjectException($"The sender '{Name}' has no event to send (its \"_event\" is not set).");
        _event!.Invoke(item);
    }
}

/// <summary>Raises a <see cref="VoidEvent"/>.</summary>
public sealed class VoidSender : EventAssetSender<Void, VoidEvent>
{
    public void Send() => Send(default);
}
