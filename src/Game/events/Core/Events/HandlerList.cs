using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace EventSystem.Runtime.Core.Events;

/// <summary>
/// The ordered handlers of one key in one channel. Every change bumps a version, so a raise can tell that the
/// list it walks was changed under it and stop with an error naming the key.
/// </summary>
internal sealed class HandlerList<THandler>
    where THandler : Delegate
{
    private THandler[] _items = new THandler[2];
    private int _count;
    private int _version;

    public HandlerList(string key, string channel)
    {
        Key = key;
        Channel = channel;
    }

    public string Key { get; }

    public string Channel { get; }

    public int Count => _count;

    public int Version => _version;

    /// <summary>The backing array; valid up to <see cref="Count"/> for as long as <see cref="Version"/> is unchanged.</summary>
    public THandler[] Items => _items;

    public void Add(THandler handler)
    {
        if (_count == _items.Length)
            Array.Resize(ref _items, _count * 2);
        _items[_count++] = handler;
        _version++;
    }

    /// <summary>Removes the first entry equal to <paramref name="handler"/> (same operation on the same receiver).</summary>
    public void Remove(THandler handler)
    {
        for (var i = 0; i < _count; i++)
        {
            if (!_items[i].Equals(handler))
                continue;
            _count--;
            Array.Copy(_items, i + 1, _items, i, _count - i);
            _items[_count] = null!;
            _version++;
            return;
        }
    }

    /// <summary>The modification error: this list changed while it was being raised.</summary>
    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void ThrowModified() =>
        throw new InvalidOperationException(
            $"The {Channel} handlers of the event key '{Key}' were changed while that key was being raised; the raise was stopped.");
}
