namespace EventSystem.Runtime.Core.Events;

/// <summary>The typed channel of one payload type: handlers taking exactly a <typeparamref name="T"/>.</summary>
internal sealed class GenericEvent<T> : EventRegistry<Action<T>>
{
    public GenericEvent()
        : base($"typed ({typeof(T).Name})")
    {
    }

    public static void Raise(HandlerList<Action<T>>? list, T value)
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
