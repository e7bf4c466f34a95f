using System.Collections;

namespace Brelt.Engine;

/// <summary>An item of a <see cref="SlotList{T}"/>, which records where the list holds it (-1: in none).</summary>
internal interface ISlotted
{
    int Slot { get; set; }
}

/// <summary>
/// An ordered list of items that each know their slot, held by one list at a time: adding, finding and removing
/// an item take constant time. A removal only empties the slot; the holes are closed, keeping the order, once,
/// before the list is next read. Thousands of objects are built and torn down one by one in time that grows with
/// their number, not its square. Enumerating while items are added or removed throws, as a list does.
/// Seen from outside as a read-only collection, so copies of it are made in one go.
/// </summary>
internal sealed class SlotList<T> : IReadOnlyList<T>, ICollection<T> where T : class, ISlotted
{
    private T?[] _items;
    private int _used;
    private int _holes;
    private int _version;

    public SlotList(int capacity) => _items = new T?[Math.Max(capacity, 1)];

    /// <summary>How many times the holes were closed (the scale tests count them).</summary>
    public int Compactions { get; private set; }

    public int Count => _used - _holes;

    public T this[int index]
    {
        get
        {
            if (_holes > 0)
                Close();
            if ((uint)index >= (uint)_used)
                throw new ArgumentOutOfRangeException(nameof(index), index, $"The list has {_used} items.");
            return _items[index]!;
        }
    }

    public bool Contains(T item) => (uint)item.Slot < (uint)_used && ReferenceEquals(_items[item.Slot], item);

    /// <summary>Appends the item; one already in this list stays where it is.</summary>
    public void Add(T item)
    {
        if (Contains(item))
            return;
        if (_used == _items.Length)
        {
            Close();
            if (_used == _items.Length)
                Array.Resize(ref _items, _items.Length * 2);
        }
        item.Slot = _used;
        _items[_used++] = item;
        _version++;
    }

    public bool Remove(T item)
    {
        if (!Contains(item))
            return false;
        _items[item.Slot] = null;
        item.Slot = -1;
        _holes++;
        _version++;
        return true;
    }

    public int IndexOf(T item)
    {
        Close();
        return Contains(item) ? item.Slot : -1;
    }

    /// <summary>Puts the item at <paramref name="index"/> (clamped to the list), shifting the later ones.</summary>
    public void Insert(int index, T item)
    {
        Remove(item);
        Close();
        index = Math.Clamp(index, 0, _used);
        if (_used == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        Array.Copy(_items, index, _items, index + 1, _used - index);
        _items[index] = item;
        _used++;
        for (var i = index; i < _used; i++)
            _items[i]!.Slot = i;
        _version++;
    }

    private void Close()
    {
        if (_holes == 0)
            return;
        var write = 0;
        for (var read = 0; read < _used; read++)
        {
            var item = _items[read];
            if (item is null)
                continue;
            item.Slot = write;
            _items[write++] = item;
        }
        Array.Clear(_items, write, _used - write);
        _used = write;
        _holes = 0;
        Compactions++;
    }

    public IEnumerator<T> GetEnumerator()
    {
        Close();
        var version = _version;
        for (var i = 0; i < _used; i++)
        {
            yield return _items[i]!;
            if (version != _version)
                throw new InvalidOperationException("The list changed during the enumeration.");
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void CopyTo(T[] array, int arrayIndex)
    {
        Close();
        Array.Copy(_items, 0, array, arrayIndex, _used);
    }

    bool ICollection<T>.IsReadOnly => true;

    void ICollection<T>.Add(T item) => throw new NotSupportedException("The list is read-only.");

    bool ICollection<T>.Remove(T item) => throw new NotSupportedException("The list is read-only.");

    void ICollection<T>.Clear() => throw new NotSupportedException("The list is read-only.");
}
