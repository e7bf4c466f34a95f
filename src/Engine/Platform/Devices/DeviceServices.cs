namespace Brelt.Engine.Platform;

/// <summary>
/// The device services of a host that the engine does not drive itself: the vibrator, the haptics, the analytics
/// service and the social service. Each is a stand-in unless the start-up sets a real one: a window nudges the view
/// (<see cref="ViewNudgeDevice"/>), a headless run writes the calls down (<see cref="RecordingDevice"/>); the two
/// services write what they are sent to <see cref="Events"/>, kept in the data folder as "analytics.jsonl" when the
/// host was given one (as the preference store is).
/// </summary>
public sealed class DeviceServices
{
    public const string EventLogFileName = "analytics.jsonl";

    internal DeviceServices(EngineHost host, bool hasDataFolder)
    {
        Events = new PlatformEventLog(hasDataFolder ? Path.Combine(host.App.PersistentDataPath, EventLogFileName) : null, host.WallClock);
        Analytics = new LocalAnalyticsSdk(Events);
        Social = new LocalSocialSdk(Events);
        if (host.App.HasWindow)
        {
            var nudge = host.AddSystem(new ViewNudgeDevice());
            Vibration = nudge;
            Haptics = nudge;
        }
        else
        {
            var recorder = new RecordingDevice();
            Vibration = recorder;
            Haptics = recorder;
        }
    }

    public IVibrationDevice Vibration { get; set; }

    public IHapticsDevice Haptics { get; set; }

    public IAnalyticsSdk Analytics { get; set; }

    public ISocialSdk Social { get; set; }

    /// <summary>What the stand-in services were sent, in order.</summary>
    public PlatformEventLog Events { get; }
}
