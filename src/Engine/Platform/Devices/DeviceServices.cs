namespace Brelt.Engine.Platform;

/// <summary>
/// The device services of a host that the engine does not drive itself: the vibrator and the haptics. Each is a
/// stand-in unless the start-up sets a real one: a window nudges the view (<see cref="ViewNudgeDevice"/>), a headless
/// run writes the calls down (<see cref="RecordingDevice"/>).
/// </summary>
public sealed class DeviceServices
{
    internal DeviceServices(EngineHost host)
    {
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
}
