namespace EventSystem.Runtime.Core.Events;

/// <summary>The dynamic one-value channel: handlers taking one loosely typed value.</summary>
internal sealed class DynamicArgEvent : EventRegistry<Action<object?>>
{
    public static void Raise(List<Action<object?>>? list, object? value)
    {
        if (list is null)
            return;
        foreach (var handler in list)
            handler(value);
    }
}
