// [Serializable] marks a data record; no formatter-based serialisation is involved.
#pragma warning disable SYSLIB0050

namespace Brelt.Engine.UI;

/// <summary>
/// The handlers of a UI notification without a value: entries given as data (<see cref="Entries"/>, called first,
/// in order) and handlers added by code (in the order added). Invoking walks a snapshot, so a handler may add or
/// remove handlers; an exception in one handler is logged and the others still run.
/// </summary>
[Serializable]
public sealed class UiCallbackList
{
    public List<UiCallbackEntry> Entries = new();

    [NonSerialized] private List<Action>? _handlers;

    public int HandlerCount => _handlers?.Count ?? 0;

    public void Add(Action handler) => (_handlers ??= new()).Add(handler ?? throw new ArgumentNullException(nameof(handler)));

    public bool Remove(Action handler) => _handlers?.Remove(handler) ?? false;

    /// <summary>Removes the handlers added by code; data entries stay.</summary>
    public void RemoveAllHandlers() => _handlers?.Clear();

    public void Invoke()
    {
        if (Entries.Count > 0)
            foreach (var e in Entries.ToArray())
                e.Invoke(null, null);
        if (_handlers is not { Count: > 0 })
            return;
        foreach (var h in _handlers.ToArray())
        {
            try
            {
                h();
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }
}
