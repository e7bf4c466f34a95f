namespace EventSystem.Runtime.Core.Events;

/// <summary>The typed channel of one payload type: handlers taking exactly a <typeparamref name="T"/>.</summary>
internal sealed class GenericEvent<T> : EventRegistry<Action<T>>
{
    public static void Raise(List<Action<T>>? list, T value)
    {
        if (list is null)
            return;
        foreach (var handler in list)
            handler(value);
    }
}
