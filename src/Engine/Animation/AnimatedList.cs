namespace Brelt.Engine.Animation;

/// <summary>
/// The registered components of one kind, walked by index up to the count at the start of the walk: one added
/// during a walk runs from the next frame, one removed leaves a hole that is closed after the walk.
/// </summary>
internal sealed class AnimatedList<T> where T : class, IAnimated
{
    private T?[] _items = new T?[16];
    private int _count;
    private int _holes;
    private bool _walking;

    public int Count => _count - _holes;

    public void Add(T item)
    {
        if (item.AnimationSlot >= 0)
            return;
        if (_count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        item.AnimationSlot = _count;
        _items[_count++] = item;
    }

    public void Remove(T item)
    {
        var slot = item.AnimationSlot;
        if (slot < 0 || slot >= _count || !ReferenceEquals(_items[slot], item))
            return;
        _items[slot] = null;
        item.AnimationSlot = -1;
        _holes++;
        if (!_walking)
            Compact();
    }

    public void Run(float scaledDelta, float unscaledDelta)
    {
        _walking = true;
        var n = _count;
        try
        {
            for (var i = 0; i < n; i++)
            {
                var item = _items[i];
                if (item is null)
                    continue;
                try
                {
                    item.Animate(scaledDelta, unscaledDelta);
                }
                catch (Exception ex)
                {
                    // One broken clip or rig must not stop the others or the frame.
                    Log.Exception(ex, item as EngineObject);
                }
            }
        }
        finally
        {
            _walking = false;
            if (_holes > 0)
                Compact();
        }
    }

    public void Clear()
    {
        for (var i = 0; i < _count; i++)
            if (_items[i] is { } item)
                item.AnimationSlot = -1;
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var item = _items[read];
            if (item is null)
                continue;
            item.AnimationSlot = write;
            _items[write++] = item;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
