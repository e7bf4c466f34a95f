namespace EventSystem.Runtime.Core.Events;

/// <summary>The value-array channel: every handler gets the same array object.</summary>
internal sealed class ObjectArgsEvent : EventRegistry<Action<object?[]>>
{
    public ObjectArgsEvent()
        : base("value-array")
    {
    }

    public static void Raise(HandlerList<Action<object?[]>>? list, object?[] values)
    {
        if (list is null)
            return;
        // While the version stands, the array and count read here are the list's own; a handler that changes
        // the list ends the walk at the next step.
        var version = list.Version;
        var items = list.Items;
        var count = list.Count;
        for (var i = 0; i < count && i < items.Length; i++)
        {
            var handler = items[i];
            handler(values);
            if (list.Version != version)
                list.ThrowModified();
        }
    }
}
