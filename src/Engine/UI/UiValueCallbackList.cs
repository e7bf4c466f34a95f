// [Serializable] marks a data record; no formatter-based serialisation is involved.
#pragma warning disable SYSLIB0050

namespace Brelt.Engine.UI;

/// <summary>
/// Like <see cref="UiCallbackList"/>, for notifications that carry a value (a toggle's new state). A data entry
/// whose method takes one parameter of the value's type receives the value.
/// </summary>
[Serializable]
public sealed class UiValueCallbackList<T>
{
    public List<UiCallbackEntry> Entries = new();

    [NonSerialized] private List<Action<T>>? _handlers;

    public int HandlerCount => _handlers?.Count ?? 0;

    public void Add(Action<T> handler) => (_handlers ??= new()).Add(handler ?? throw new ArgumentNullException(nameof(handler)));

    public bool Remove(Action<T> handler) => _handlers?.Remove(handler) ?? false;

    public void RemoveAllHandlers() => _handlers?.Clear();

    public void Invoke(T value)
    {
        if (Entries.Count > 0)
            foreach (var e in Entries.ToArray())
                e.Invoke(value, typeof(T));
        if (_handlers is not { Count: > 0 })
            return;
        foreach (var h in _handlers.ToArray())
        {
            try
            {
                h(value);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }
}
