namespace EventSystem.Runtime.Core.Events;

/// <summary>The plain channel: handlers without an argument.</summary>
internal sealed class SingleEvent : EventRegistry<Action>
{
    public static void Raise(List<Action>? list)
    {
        if (list is null)
            return;
        // The list's own enumerator ends the walk with a modification error when a handler changes this list.
        foreach (var handler in list)
            handler();
    }
}
