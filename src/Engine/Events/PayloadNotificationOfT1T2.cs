/*
 * Keeps listeners in registration order and passes both values to each from a snapshot, so changes
 * made during a raise count from the next one. Register grows the snapshot array ahead of time,
 * and Raise borrows it and gives it back.
 */
using Brelt.Engine.Assets;

namespace Brelt.Engine.Events;

/// <summary>A notification asset with two payload values. See <see cref="Notification"/> for the rules.</summary>
public abstract class PayloadNotification<T1, T2> : DataAsset
{
    [NonSerialized] private readonly List<Action<T1, T2>> _listeners = new();
    [NonSerialized] private readonly RaiseBuffer<Action<T1, T2>> _snapshot = new();

    public int ListenerCount => _listeners.Count;

    public void Register(Action<T1, T2> listener)
    {
        _listeners.Add(listener);
        // Does nothing while a raise is walking the array; a later Take makes the room instead.
        _snapshot.Reserve(_listeners.Count);
    }

    /// <summary>Removes the last registration of <paramref name="listener"/>; absent ones are ignored.</summary>
    public void Unregister(Action<T1, T2> listener) => CallbackList.RemoveLast(_listeners, listener);

    public void Raise(T1 first, T2 second)
    {
        var n = _listeners.Count;
        if (n == 0)
            return;
        // A nested raise gets a pooled array that can exceed n, hence the loop bound.
        var buffer = _snapshot.Take(_listeners);
        try
        {
            for (var i = 0; i < n; i++)
            {
                try
                {
                    buffer[i](first, second);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, this);
                }
            }
        }
        finally
        {
            // Runs even if logging throws; otherwise the buffer would stay marked in use.
            _snapshot.Give(buffer, n);
        }
    }
}
