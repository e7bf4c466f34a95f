using Brelt.Engine.Assets;

namespace Brelt.Engine.Events;

/// <summary>
/// A notification asset without payload: it keeps a list of listeners and calls each when raised. The asset is
/// shared and outlives levels, so listeners must unregister when they go (see <see cref="NotificationListener"/>).
/// A raise walks a snapshot; an exception in one listener is logged and the others are still called.
/// </summary>
public class Notification : DataAsset
{
    [NonSerialized] private readonly List<Action> _listeners = new();
    [NonSerialized] private readonly RaiseBuffer<Action> _snapshot = new();

    public int ListenerCount => _listeners.Count;

    public void Register(Action listener)
    {
        _listeners.Add(listener);
        _snapshot.Reserve(_listeners.Count);
    }

    /// <summary>Removes the last registration of <paramref name="listener"/>; absent ones are ignored.</summary>
    public void Unregister(Action listener) => CallbackList.RemoveLast(_listeners, listener);

    public void Raise()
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
                    buffer[i]();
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
