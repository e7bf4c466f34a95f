namespace EventSystem.Runtime.Core.Events;

/// <summary>The dynamic one-value channel: handlers taking one loosely typed value.</summary>
internal sealed class DynamicArgEvent : EventRegistry<Action<object?>>
{
    public DynamicArgEvent()
        : base("dynamic one-value")
    {
    }

    /// <summary>The walk of the typed channel, over this channel's list.</summary>
    public static void Raise(HandlerList<Action<object?>>? list, object? value) => GenericEvent<object?>.Raise(list, value);
}
