using System.Runtime.CompilerServices;

namespace Brelt.Engine;

/// <summary>
/// The state of one run, by type: whatever the game keeps for as long as the application runs (a cached index, the
/// flags of a load in progress) lives here, made on first use and dropped with the host, so a second host in the same
/// process starts clean by construction. <see cref="Current"/> is the running host's scope; with no host running, a
/// detached scope that is emptied whenever a host starts or ends. A lookup is an array read by a slot fixed per type
/// at its first use: it neither hashes nor allocates. A state is made under a lock, so a log line or a load on
/// another thread may make one too; what a state holds is guarded by its owner.
/// </summary>
public sealed class RunScope : IDisposable
{
    private static readonly RunScope Detached = new();
    private static int _slots;
    private readonly object _gate = new();
    private object?[] _items = new object?[16];
    private bool _disposed;

    /// <summary>The scope of the running host, or the detached one when none runs.</summary>
    public static RunScope Current => EngineHost.CurrentOrNull?.Run ?? Detached;

    /// <summary>The run's <typeparamref name="T"/>, made at the first call of the run.</summary>
    public T Get<T>() where T : class, new()
    {
        var slot = Slot<T>.Index;
        var items = _items;
        // A slot belongs to one type and is filled only with it: no type test is needed.
        if ((uint)slot < (uint)items.Length && items[slot] is { } found)
            return Unsafe.As<T>(found);
        return Make<T>(slot);
    }

    private T Make<T>(int slot) where T : class, new()
    {
        lock (_gate)
        {
            // A scope already dropped (a late log line of a host shutting down) hands out state it does not keep.
            if (_disposed)
                return new T();
            var items = _items;
            if (slot < items.Length && items[slot] is T found)
                return found;
            if (slot >= items.Length)
            {
                // Copied in full before it is published: a reader without the lock sees the old array or the new one.
                var grown = new object?[Math.Max(slot + 1, items.Length * 2)];
                Array.Copy(items, grown, items.Length);
                items = grown;
            }
            var made = new T();
            items[slot] = made;
            _items = items;
            return made;
        }
    }

    /// <summary>Drops every state of the run; those that are disposable are disposed, newest slot first.</summary>
    public void Dispose()
    {
        Clear(drop: !ReferenceEquals(this, Detached));
    }

    private void Clear(bool drop = false)
    {
        object?[] items;
        lock (_gate)
        {
            _disposed |= drop;
            items = _items;
            _items = new object?[items.Length];
        }
        for (var i = items.Length - 1; i >= 0; i--)
        {
            if (items[i] is not IDisposable disposable)
                continue;
            try
            {
                disposable.Dispose();
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    /// <summary>A host starts or ends: what was kept without one belongs to neither run.</summary>
    internal static void ResetDetached() => Detached.Clear();

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _slots) - 1;
    }
}
