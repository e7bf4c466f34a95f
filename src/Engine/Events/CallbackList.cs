/*
 * Raises parameterless callbacks: first the persistent entries kept by the base class, then the
 * handlers added in code. Invoke copies both into a pooled buffer, resolves each entry when its
 * turn comes and hands the buffer back at the end. RemoveLast also serves the generic lists and
 * the notifications.
 */
namespace Brelt.Engine.Events;

/// <summary>A callback list raised without arguments. See <see cref="CallbackListBase"/>.</summary>
[Serializable]
public sealed class CallbackList : CallbackListBase
{
    [NonSerialized] private List<Action>? _handlers;

    public override Type[] RaisedTypes => Type.EmptyTypes;

    protected override int HandlerCount => _handlers?.Count ?? 0;

    public void AddListener(Action handler) => (_handlers ??= new()).Add(handler);

    /// <summary>Removes the last registration of <paramref name="handler"/>; absent handlers are ignored.</summary>
    public void RemoveListener(Action handler) => RemoveLast(_handlers, handler);

    public void RemoveAllListeners() => _handlers?.Clear();

    /// <summary>Calls every entry and handler in order.</summary>
    public void Invoke()
    {
        if (Count == 0)
            return;
        object?[] buffer = [];
        // The rented array may be longer than n, so only the first n slots hold items of this
        // call.
        var n = Snapshot(ref buffer);
        try
        {
            for (var i = 0; i < n; i++)
            {
                var item = buffer[i];
                try
                {
                    // Resolving here rather than in the snapshot skips an entry whose target an
                    // earlier handler destroyed; Resolve then gives null and nothing is invoked.
                    var call = item is CallbackEntry e ? Resolve(e) : item;
                    ((Action?)call)?.Invoke();
                }
                catch (Exception ex)
                {
                    Report(ex, item);
                }
            }
        }
        finally
        {
            Release(buffer, n);
        }
    }

    protected override Delegate BindRaised(System.Reflection.MethodInfo method, object target) =>
        throw new InvalidOperationException("A list without arguments raises nothing to pass.");

    protected override void CopyHandlers(object?[] buffer, int start)
    {
        if (_handlers is null)
            return;
        // With two entries, start is 2, so three handlers fill slots 2 to 4.
        for (var i = 0; i < _handlers.Count; i++)
            buffer[start + i] = _handlers[i];
    }

    /// <summary>Removes the last entry equal to <paramref name="handler"/>; false when there was none.</summary>
    internal static bool RemoveLast<TDelegate>(List<TDelegate>? list, TDelegate handler) where TDelegate : Delegate
    {
        if (list is null)
            return false;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            // Delegates compare by target and method, so a newly made delegate for the same method
            // matches; removing A from A, B, A leaves A, B.
            if (list[i].Equals(handler))
            {
                list.RemoveAt(i);
                return true;
            }
        }
        return false;
    }
}
