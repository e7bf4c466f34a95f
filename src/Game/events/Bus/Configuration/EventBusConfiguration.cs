using EventSystem.Runtime.Bus.Interfaces;

namespace EventSystem.Runtime.Bus.Configuration;

public sealed class EventBusConfiguration : IEventBusConfiguration
{
    /// <summary>The configuration of a bus made without one: subscriber errors are dropped.</summary>
    public static readonly EventBusConfiguration Default = new();

    /// <inheritdoc />
    public bool ThrowSubscriberException { get; init; }
}
