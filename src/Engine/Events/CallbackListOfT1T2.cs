using System.Reflection;

namespace Brelt.Engine.Events;

/// <summary>
/// A callback list raised with two arguments. Entries take no argument, their stored one, or both raised ones.
/// See <see cref="CallbackListBase"/>.
/// </summary>
[Serializable]
public class CallbackList<T1, T2> : CallbackListBase
{
    private static readonly Type[] Raised = [typeof(T1), typeof(T2)];
    [NonSerialized] private List<Action<T1, T2>>? _handlers;

    public override Type[] RaisedTypes => Raised;

    protected override int HandlerCount => _handlers?.Count ?? 0;

    public void AddListener(Action<T1, T2> handler) => (_handlers ??= new()).Add(handler);

    /// <summary>Removes the last registration of <paramref name="handler"/>; absent handlers are ignored.</summary>
    public void RemoveListener(Action<T1, T2> handler) => CallbackList.RemoveLast(_handlers, handler);

    public void RemoveAllListeners() => _handlers?.Clear();

    /// <summary>Calls every entry and handler in order with the two values.</summary>
    public void Invoke(T1 first, T2 second)
    {
        if (Count == 0)
            return;
        object?[] buffer = [];
        var n = Snapshot(ref buffer);
        try
        {
            for (var i = 0; i < n; i++)
            {
                var item = buffer[i];
                try
                {
                    var call = item is CallbackEntry e ? Resolve(e) : item;
                    if (call is Action<T1, T2> typed)
                        typed(first, second);
                    else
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

    protected override Delegate BindRaised(MethodInfo method, object target)
    {
        if (CallbackBinder.Direct<Action<T1, T2>>(method, target, typeof(T1), typeof(T2)) is { } direct)
            return direct;
        var call = (Action<object, T1, T2>)CallbackBinder.Caller(method, typeof(Action<object, T1, T2>));
        return new Action<T1, T2>((a, b) => call(target, a, b));
    }

    protected override void CopyHandlers(object?[] buffer, int start)
    {
        if (_handlers is null)
            return;
        for (var i = 0; i < _handlers.Count; i++)
            buffer[start + i] = _handlers[i];
    }
}
