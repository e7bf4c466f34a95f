namespace Quillmoor.Meta.Runtime.Analytics;

/// <summary>
/// A change notification a component owns and raises with its new value (a score, a level index). The tracker
/// attaches to it in <see cref="VariableTracker.StartTrack(string, int, ValueNotification{int})"/> and detaches
/// in <see cref="VariableTracker.EndTrack"/>. Handlers run in the order added, on the main thread.
/// </summary>
public sealed class ValueNotification<T>
{
    private readonly List<Action<T>> _handlers = new();

    public int HandlerCount => _handlers.Count;

    public void Add(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handlers.Add(handler);
    }

    /// <summary>Removes the last registration of <paramref name="handler"/>; an absent one is ignored.</summary>
    public void Remove(Action<T> handler)
    {
        var i = _handlers.LastIndexOf(handler);
        if (i >= 0)
            _handlers.RemoveAt(i);
    }

    public void Raise(T value)
    {
        // A handler may remove itself (or end a tracking) while the list is walked.
        var n = _handlers.Count;
        if (n == 0)
            return;
        var snapshot = System.Buffers.ArrayPool<Action<T>>.Shared.Rent(n);
        _handlers.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < n; i++)
                snapshot[i](value);
        }
        finally
        {
            Array.Clear(snapshot, 0, n);
            System.Buffers.ArrayPool<Action<T>>.Shared.Return(snapshot);
        }
    }
}
