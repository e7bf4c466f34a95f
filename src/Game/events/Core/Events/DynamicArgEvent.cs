namespace EventSystem.Runtime.Core.Events;

/// <summary>The dynamic one-value channel: handlers taking one loosely typed value.</summary>
internal sealed class DynamicArgEvent : EventRegistry<Action<object?>>
{
    public DynamicArgEvent()
        : base("dynamic one-value")
    {
    }

    public static void Raise(HandlerList<Action<object?>>? list, object? value)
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
            handler(value);
            if (list.Version != version)
                list.ThrowModified();
        }
    }
}
