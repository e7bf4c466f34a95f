namespace Brelt.Engine.Platform;

/// <summary>The analytics service of a machine without one: design events go to the event log, nothing to a network.</summary>
public sealed class LocalAnalyticsSdk(PlatformEventLog log) : IAnalyticsSdk
{
    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    public void SendDesignEvent(string eventId) => log.Record(PlatformEvent.DesignKind, eventId);
}
