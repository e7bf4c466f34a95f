namespace EventSystem.Runtime.Core.Events;

/// <summary>The plain channel: handlers without an argument.</summary>
internal sealed class SingleEvent : EventRegistry<Action>
{
    public SingleEvent()
        : base("plain")
    {
    }

    public static void Raise(HandlerList<Action>? list)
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
            handler();
            if (list.Version != version)
                list.ThrowModified();
        }
    }
}
