namespace EventSystem.Runtime.Core.Events;

/// <summary>The value-returning channel of one result type; results are dropped.</summary>
internal sealed class FuncEvent<T> : EventRegistry<Func<T>>
{
    public FuncEvent()
        : base($"value-returning ({typeof(T).Name})")
    {
    }

    public static void Raise(HandlerList<Func<T>>? list)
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
            _ = handler();
            if (list.Version != version)
                list.ThrowModified();
        }
    }
}
