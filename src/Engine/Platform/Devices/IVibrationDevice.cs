namespace Brelt.Engine.Platform;

/// <summary>
/// The device's vibrator: a vibration for a number of milliseconds, the short "peek" vibration and a cancel. A
/// machine without one gives a stand-in (<see cref="ViewNudgeDevice"/> in a window, <see cref="RecordingDevice"/>
/// headless). Main thread only.
/// </summary>
public interface IVibrationDevice
{
    /// <summary>Prepares the vibrator; calling it again does no harm.</summary>
    void Initialize();

    /// <summary>Vibrates for <paramref name="milliseconds"/>; zero or less does nothing.</summary>
    void Vibrate(long milliseconds);

    /// <summary>The short peek vibration (about 100 ms).</summary>
    void VibratePeek();

    /// <summary>Stops the running vibration.</summary>
    void Cancel();
}
