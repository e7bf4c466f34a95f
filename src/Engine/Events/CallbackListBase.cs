using System.Buffers;

namespace Brelt.Engine.Events;

/// <summary>
/// An editor callback list: persistent target-and-method entries from data, then handlers added by code, called
/// in that order. A call walks a snapshot, so handlers added or removed during it take effect from the next call;
/// an exception in one handler is logged and the others still run. Entries whose target was destroyed are skipped.
/// </summary>
[Serializable]
public abstract class CallbackListBase
{
    private List<CallbackEntry> _entries = new();

    /// <summary>The argument types a raise passes, in order (none for a plain list).</summary>
    public abstract Type[] RaisedTypes { get; }

    /// <summary>The persistent entries, in call order.</summary>
    public IReadOnlyList<CallbackEntry> Entries => _entries;

    /// <summary>Persistent entries plus handlers added by code.</summary>
    public int Count => _entries.Count + HandlerCount;

    protected abstract int HandlerCount { get; }

    /// <summary>Appends a persistent entry; it is checked at once and a bad method name throws <see cref="CallbackBindException"/>.</summary>
    public void AddPersistent(CallbackEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (entry.Target is null)
            throw new CallbackBindException("the callback has no target");
        Bind(entry);
        _entries.Add(entry);
    }

    /// <summary>Removes every persistent entry.</summary>
    public void ClearPersistent() => _entries.Clear();

    /// <summary>Resolves an entry's method; throws <see cref="CallbackBindException"/> when it names nothing usable.</summary>
    internal void Bind(CallbackEntry entry)
    {
        var target = entry.Target!;
        var method = CallbackBinder.Find(target.GetType(), entry.Method, entry.HasArg, entry.Arg, RaisedTypes, out var usesRaised);
        entry.Bound = usesRaised ? BindRaised(method, target) : CallbackBinder.BindPlain(method, target, entry);
    }

    /// <summary>
    /// Binds the entries of a fresh copy against their (remapped) targets. An entry that does not bind is left as
    /// it is, for its first raise to skip and report as a copy always did.
    /// </summary>
    internal void BindCopiedEntries()
    {
        foreach (var entry in _entries)
        {
            if (entry.Bound is not null || entry.Broken || !EngineObject.Exists(entry.Target))
                continue;
            try
            {
                Bind(entry);
            }
            catch (CallbackBindException)
            {
                entry.Bound = null;
            }
        }
    }

    /// <summary>Binds a method that takes the raised arguments into this list's typed handler.</summary>
    protected abstract Delegate BindRaised(System.Reflection.MethodInfo method, object target);

    /// <summary>Fills <paramref name="buffer"/> with the persistent entries and handlers to call now; returns how many.</summary>
    protected int Snapshot(ref object?[] buffer)
    {
        var n = _entries.Count + HandlerCount;
        buffer = ArrayPool<object?>.Shared.Rent(n);
        for (var i = 0; i < _entries.Count; i++)
            buffer[i] = _entries[i];
        CopyHandlers(buffer, _entries.Count);
        return n;
    }

    protected abstract void CopyHandlers(object?[] buffer, int start);

    protected static void Release(object?[] buffer, int count)
    {
        Array.Clear(buffer, 0, count);
        ArrayPool<object?>.Shared.Return(buffer);
    }

    /// <summary>The bound call of a live entry, or null when the entry is to be skipped.</summary>
    protected object? Resolve(CallbackEntry entry)
    {
        if (entry.Broken || !EngineObject.Exists(entry.Target))
            return null;
        if (entry.Bound is null)
        {
            try
            {
                Bind(entry);
            }
            catch (CallbackBindException ex)
            {
                entry.Broken = true;
                Log.Error($"Callback skipped: {ex.Message}.", entry.Target);
                return null;
            }
        }
        return entry.Bound;
    }

    protected static void Report(Exception ex, object? handler) =>
        Log.Exception(ex, handler is CallbackEntry e ? e.Target : (handler as Delegate)?.Target as EngineObject);
}
