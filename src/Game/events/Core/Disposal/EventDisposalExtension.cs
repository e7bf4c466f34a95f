namespace EventSystem.Runtime.Core.Disposal;

public static class EventDisposalExtension
{
    /// <summary>Collects <paramref name="container"/> in <paramref name="disposal"/> and returns it, for chained subscriptions.</summary>
    public static DisposeContainer AddTo(this DisposeContainer container, EventDisposal disposal)
    {
        ArgumentNullException.ThrowIfNull(disposal);
        disposal.Add(container);
        return container;
    }
}
