namespace EventSystem.Runtime.Core.Events;

/// <summary>The value-returning channel of one result type; results are dropped.</summary>
internal sealed class FuncEvent<T> : EventRegistry<Func<T>>
{
    public static void Raise(List<Func<T>>? list)
    {
        if (list is null)
            return;
        foreach (var handler in list)
            _ = handler();
    }
}
