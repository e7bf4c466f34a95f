using Brelt.Engine.Events;

namespace EventSystem.Runtime.Core;

/// <summary>
/// The set of listener objects of an event asset, kept on the asset's notification: each listener is held at most
/// once, as the one delegate made when it was registered, so unregistering finds exactly that delegate.
/// </summary>
internal sealed class ListenerSet<TListener, T>
    where TListener : class
{
    private readonly Dictionary<TListener, Action<T>> _held = new(ReferenceEqualityComparer.Instance);

    public int Count => _held.Count;

    public void Register(PayloadNotification<T> notification, TListener listener, Func<TListener, Action<T>> bind)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (_held.ContainsKey(listener))
            return;
        var handler = bind(listener);
        _held.Add(listener, handler);
        notification.Register(handler);
    }

    public void Unregister(PayloadNotification<T> notification, TListener listener)
    {
        if (listener is not null && _held.Remove(listener, out var handler))
            notification.Unregister(handler);
    }
}
