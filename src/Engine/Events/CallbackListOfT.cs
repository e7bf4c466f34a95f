using System.Reflection;

namespace Brelt.Engine.Events;

/// <summary>
/// A callback list raised with one argument. Entries take no argument, their stored one, or the raised one.
/// See <see cref="CallbackListBase"/>.
/// </summary>
[Serializable]
public class CallbackList<T> : CallbackListBase
{
    private static readonly Type[] Raised = [typeof(T)];
    [NonSerialized] private List<Action<T>>? _handlers;

    public override Type[] RaisedTypes => Raised;

    protected override int HandlerCount => _handlers?.Count ?? 0;

    public void AddListener(Action<T> handler) => (_handlers ??= new()).Add(handler);

    /// <summary>Removes the last registration of <paramref name="handler"/>; absent handlers are ignored.</summary>
    public void RemoveListener(Action<T> handler) => CallbackList.RemoveLast(_handlers, handler);

    public void RemoveAllListeners() => _handlers?.Clear();

    /// <summary>Calls every entry and handler in order with <paramref name="value"/>.</summary>
    public void Invoke(T value)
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
                    if (call is Action<T> typed)
                        typed(value);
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
        if (CallbackBinder.Direct<Action<T>>(method, target, typeof(T)) is { } direct)
            return direct;
        var call = (Action<object, T>)CallbackBinder.Caller(method, typeof(Action<object, T>));
        return new Action<T>(v => call(target, v));
    }

    protected override void CopyHandlers(object?[] buffer, int start)
    {
        if (_handlers is null)
            return;
        for (var i = 0; i < _handlers.Count; i++)
            buffer[start + i] = _handlers[i];
    }
}
