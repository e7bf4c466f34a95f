namespace EventSystem.Runtime.Bus;

/// <summary>Names one subscription of a bus. Only the bus makes tokens.</summary>
public sealed class SubscriptionToken
{
    internal SubscriptionToken(Type eventItemType)
    {
        EventItemType = eventItemType;
    }

    public Guid Token { get; } = Guid.NewGuid();

    /// <summary>The event class the subscription was made for.</summary>
    public Type EventItemType { get; }

    public override string ToString() => $"{EventItemType.Name} {Token}";
}
