using Brelt.Engine.Events;

namespace EventSystem.Runtime.Core.Assets;

/// <summary>
/// A shared asset that is itself an event: listeners register with it and anything holding it raises it. It is a
/// notification with a payload whose raise is strict: a listener's exception ends the raise and reaches the raiser,
/// and a listener that registers or unregisters during a raise ends it with <see cref="InvalidOperationException"/>.
/// The asset lives for the whole run and keeps its listeners across scene changes.
/// </summary>
public abstract class EventAsset<T> : PayloadNotification<T>
{
    [NonSerialized] private readonly ListenerSet<IEventAssetListener<T>, T> _listeners = new();

    protected override bool RaisesStrictly => true;

    /// <summary>Calls <see cref="IEventAssetListener{T}.OnEventInvoked"/> on every registered listener.</summary>
    public void Invoke(T item) => Raise(item);

    /// <summary>Adds <paramref name="listener"/>; one already held is not added twice.</summary>
    public void RegisterListener(IEventAssetListener<T> listener) =>
        _listeners.Register(this, listener, static l => l.OnEventInvoked);

    /// <summary>Removes <paramref name="listener"/>; one that is not held is ignored.</summary>
    public void UnregisterListener(IEventAssetListener<T> listener) => _listeners.Unregister(this, listener);
}
