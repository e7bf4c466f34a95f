namespace EventSystem.Runtime.Core.Events;

/// <summary>The dynamic value-array channel, separate from the event manager's own value-array channel.</summary>
internal sealed class DynamicArgsEvent : EventRegistry<Action<object?[]>>
{
    public static void Raise(List<Action<object?[]>>? list, object?[] values)
    {
        if (list is null)
            return;
        foreach (var handler in list)
            handler(values);
    }
}
