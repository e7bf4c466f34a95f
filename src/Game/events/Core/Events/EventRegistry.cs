using EventSystem.Runtime.Core.Keys;

namespace EventSystem.Runtime.Core.Events;

/// <summary>
/// One channel's registry: text key to the ordered list of handlers added under it. A key's list is created
/// by the first add and is never dropped, which is what lets enumeration keys cache their list per value.
/// </summary>
internal abstract class EventRegistry<THandler>
    where THandler : Delegate
{
    private readonly Dictionary<string, List<THandler>> _lists = new(StringComparer.Ordinal);

    // Per key enumeration type (by EnumKey id), per dense value: the list found for that value's name.
    private List<THandler>?[]?[] _enumSlots = [];

    public int KeyCount => _lists.Count;

    public void Add(string key, THandler handler)
    {
        if (!_lists.TryGetValue(key, out var list))
        {
            list = new List<THandler>(2);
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

    public List<THandler>? Find(string key) => _lists.TryGetValue(key, out var list) ? list : null;

    public List<THandler>? Find<TEnum>(TEnum key)
        where TEnum : struct, Enum
    {
        var slot = EnumKey<TEnum>.SlotOf(key);
        if (slot < 0)
            return Find(EnumKey<TEnum>.Name(key));
        var id = EnumKey<TEnum>.Id;
        var tables = _enumSlots;
        if ((uint)id < (uint)tables.Length && tables[id] is { } table && table[slot] is { } cached)
            return cached;
        var list = Find(EnumKey<TEnum>.NameAt(slot));
        if (list is not null)
            Remember<TEnum>(id, slot, list);
        return list;
    }

    private void Remember<TEnum>(int id, int slot, List<THandler> list)
        where TEnum : struct, Enum
    {
        if (id >= _enumSlots.Length)
            Array.Resize(ref _enumSlots, id + 1);
        var table = _enumSlots[id] ??= new List<THandler>?[EnumKey<TEnum>.DenseCount];
        table[slot] = list;
    }
}
