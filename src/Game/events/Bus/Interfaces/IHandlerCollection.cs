namespace EventSystem.Runtime.Bus.Interfaces;

/// <summary>A group of handlers kept on one bus. A contract only; nothing in the game implements it.</summary>
public interface IHandlerCollection
{
    IEventBus Bus { get; }

    void AddHandlers(IReadOnlyList<IHandler> handlers);

    void RemoveSubscription(SubscriptionToken token);
}

public interface IHandlerCollection<in TEvent> : IHandlerCollection
    where TEvent : IEvent
{
    void Handle(TEvent eventItem);
}
