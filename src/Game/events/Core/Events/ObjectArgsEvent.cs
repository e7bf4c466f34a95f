namespace EventSystem.Runtime.Core.Events;

/// <summary>The value-array channel: every handler gets the same array object.</summary>
internal sealed class ObjectArgsEvent : EventRegistry<Action<object?[]>>
{
    public ObjectArgsEvent()
        : base("value-array")
    {
    }

    /// <summary>The walk of the typed channel, over this channel's list.</summary>
    public static void Raise(HandlerList<Action<object?[]>>? list, object?[] values) => GenericEvent<object?[]>.Raise(list, values);
}
