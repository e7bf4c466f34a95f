using Brelt.Engine.Assets;

namespace Brelt.Engine.Events;

/// <summary>
/// A notification asset with one payload value. See <see cref="Notification"/> for the rules, which a derived
/// asset may make strict (<see cref="RaisesStrictly"/>).
/// </summary>
public abstract class PayloadNotification<T> : DataAsset
{
    [NonSerialized] private readonly List<Action<T>> _listeners = new();
    [NonSerialized] private readonly RaiseBuffer<Action<T>> _snapshot = new();
    [NonSerialized] private int _version;

    public int ListenerCount => _listeners.Count;

    /// <summary>
    /// False (the default): a raise walks a snapshot, so listeners added or removed during it count from the next
    /// raise, and a listener's exception is logged while the others are still called. True: a listener's exception
    /// ends the raise and reaches the raiser, and a listener that registers or unregisters anyone during the raise
    /// ends it, once it returns, with <see cref="InvalidOperationException"/>; the change itself stands.
    /// </summary>
    protected virtual bool RaisesStrictly => false;

    public void Register(Action<T> listener)
    {
        _listeners.Add(listener);
        _snapshot.Reserve(_listeners.Count);
        _version++;
    }

    /// <summary>Removes the last registration of <paramref name="listener"/>; absent ones are ignored.</summary>
    public void Unregister(Action<T> listener)
    {
        if (CallbackList.RemoveLast(_listeners, listener))
            _version++;
    }

    public void Raise(T value)
    {
        var n = _listeners.Count;
        if (n == 0)
            return;
        if (RaisesStrictly)
        {
            RaiseStrictly(value);
            return;
        }
        var buffer = _snapshot.Take(_listeners);
        try
        {
            for (var i = 0; i < n; i++)
            {
                try
                {
                    buffer[i](value);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, this);
                }
            }
        }
        finally
        {
            _snapshot.Give(buffer, n);
        }
    }

    private void RaiseStrictly(T value)
    {
        var version = _version;
        for (var i = 0; i < _listeners.Count; i++)
        {
            _listeners[i](value);
            if (_version != version)
                throw new InvalidOperationException(
                    $"The listeners of '{Name}' were changed while it was being raised; the raise was stopped.");
        }
    }
}
