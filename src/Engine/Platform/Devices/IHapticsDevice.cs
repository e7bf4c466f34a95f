namespace Brelt.Engine.Platform;

/// <summary>The device's predefined haptic feedbacks (see <see cref="HapticKind"/>). Main thread only.</summary>
public interface IHapticsDevice
{
    /// <summary>
    /// Plays the haptic of <paramref name="kind"/>; <see cref="HapticKind.None"/> plays nothing. With
    /// <paramref name="fallBackToVibration"/>, a device without haptics gives a plain vibration instead.
    /// </summary>
    void PlayHaptic(HapticKind kind, bool fallBackToVibration);

    /// <summary>Stops running vibrations (meaningful on Android devices only).</summary>
    void CancelAndroidVibrations();
}
