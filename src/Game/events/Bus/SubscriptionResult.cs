using EventSystem.Runtime.Core.Disposal;

namespace EventSystem.Runtime.Bus;

/// <summary>What a subscription returns: its token, and a container that the bus leaves empty (unsubscribe by token).</summary>
public sealed class SubscriptionResult
{
    public SubscriptionResult(SubscriptionToken token, DisposeContainer container)
    {
        Token = token;
        Container = container;
    }

    public SubscriptionToken Token { get; }

    public DisposeContainer Container { get; }
}
