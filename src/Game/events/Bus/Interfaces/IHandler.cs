using EventSystem.Runtime.Bus.Enums;

namespace EventSystem.Runtime.Bus.Interfaces;

/// <summary>A prioritised handler of one event class. Kept as a contract for handler-based buses; the bus here takes plain delegates.</summary>
public interface IHandler
{
    Type HandledType { get; }

    ISubscription Subscription { get; }

    HandlerPriority Priority { get; }
}

public interface IHandler<in TEvent> : IHandler
    where TEvent : IEvent
{
    Action<TEvent> Action { get; }

    void Handle(TEvent eventItem);
}
