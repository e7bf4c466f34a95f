namespace EventSystem.Runtime.Bus.Interfaces;

/// <summary>One subscription of a bus: its token and the handler it delivers to.</summary>
public interface ISubscription
{
    SubscriptionToken SubscriptionToken { get; }

    /// <summary>Calls the handler with <paramref name="eventItem"/>; an event of another class is an argument error.</summary>
    void Publish(IEvent eventItem);
}
