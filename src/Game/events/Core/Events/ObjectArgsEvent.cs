namespace EventSystem.Runtime.Core.Events;

/// <summary>The value-array channel: every handler gets the same array object.</summary>
internal sealed class ObjectArgsEvent : EventRegistry<Action<object?[]>>
{
    public static void Raise(List<Action<object?[]>>? list, object?[] values)
    {
        if (list is null)
            return;
        foreach (var handler in list)
            handler(values);
    }
}
