namespace Brelt.Engine.Platform;

/// <summary>The analytics service: design events, each named by an id whose parts are separated by colons.</summary>
public interface IAnalyticsSdk
{
    /// <summary>Starts the service; calling it again does no harm.</summary>
    void Initialize();

    void SendDesignEvent(string eventId);
}
