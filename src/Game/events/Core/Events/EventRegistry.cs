namespace EventSystem.Runtime.Core.Events;

/// <summary>
/// One channel's registry: text key to the ordered list of handlers added under it. A key's list is created
/// by the first add and is never dropped, which is what lets enumeration keys cache their list per value.
/// </summary>
internal abstract class EventRegistry<THandler>
    where THandler : Delegate
{
    private readonly string _channel;
    private readonly Dictionary<string, HandlerList<THandler>> _lists = new(StringComparer.Ordinal);

    protected EventRegistry(string channel)
    {
        _channel = channel;
    }

    public void Add(string key, THandler handler)
    {
        if (!_lists.TryGetValue(key, out var list))
        {
            list = new HandlerList<THandler>(key, _channel);
            _lists.Add(key, list);
        }
        list.Add(handler);
    }

    /// <summary>Removes the first entry equal to <paramref name="handler"/>; later equal entries stay.</summary>
    public void Remove(string key, THandler handler)
    {
        if (_lists.TryGetValue(key, out var list))
            list.Remove(handler);
    }

    public HandlerList<THandler>? Find(string key) => _lists.TryGetValue(key, out var list) ? list : null;
}
