using System.Buffers;

namespace Brelt.Engine.Events;

/// <summary>
/// The snapshot of a notification's listeners that a raise walks. The notification's own array is sized as
/// listeners register (while things load), so raising during play allocates nothing; a raise from inside a raise
/// of the same notification takes an array from the shared pool instead.
/// </summary>
internal sealed class RaiseBuffer<T> where T : class
{
    private T[] _own = [];
    private bool _inUse;

    /// <summary>Makes room for <paramref name="count"/> listeners, unless a raise is walking the array now.</summary>
    public void Reserve(int count)
    {
        if (!_inUse && _own.Length < count)
            _own = new T[Math.Max(count, _own.Length * 2)];
    }

    /// <summary>A copy of <paramref name="listeners"/>, to be handed back with <see cref="Give"/>.</summary>
    public T[] Take(List<T> listeners)
    {
        T[] buffer;
        if (_inUse)
        {
            buffer = ArrayPool<T>.Shared.Rent(listeners.Count);
        }
        else
        {
            Reserve(listeners.Count);
            _inUse = true;
            buffer = _own;
        }
        listeners.CopyTo(buffer);
        return buffer;
    }

    public void Give(T[] buffer, int count)
    {
        Array.Clear(buffer, 0, count);
        if (ReferenceEquals(buffer, _own))
            _inUse = false;
        else
            ArrayPool<T>.Shared.Return(buffer);
    }
}
