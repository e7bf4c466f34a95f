namespace EventSystem.Runtime.Core.Events;

/// <summary>The dynamic value-array channel, separate from the event manager's own value-array channel.</summary>
internal sealed class DynamicArgsEvent : EventRegistry<Action<object?[]>>
{
    public DynamicArgsEvent()
        : base("dynamic value-array")
    {
    }

    /// <summary>The walk of the typed channel, over this channel's list.</summary>
    public static void Raise(HandlerList<Action<object?[]>>? list, object?[] values) => GenericEvent<object?[]>.Raise(list, values);
}
