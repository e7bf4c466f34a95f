using Brelt.Engine.Assets;

namespace Brelt.Engine.Events;

/// <summary>A notification asset with one payload value. See <see cref="Notification"/> for the rules.</summary>
public abstract class PayloadNotification<T> : DataAsset
{
    [NonSerialized] private readonly List<Action<T>> _listeners = new();
    [NonSerialized] private readonly RaiseBuffer<Action<T>> _snapshot = new();

    public int ListenerCount => _listeners.Count;

    public void Register(Action<T> listener)
    {
        _listeners.Add(listener);
        _snapshot.Reserve(_listeners.Count);
    }

    /// <summary>Removes the last registration of <paramref name="listener"/>; absent ones are ignored.</summary>
    public void Unregister(Action<T> listener) => CallbackList.RemoveLast(_listeners, listener);

    public void Raise(T value)
    {
        var n = _listeners.Count;
        if (n == 0)
            return;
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
}
