/*
 * Passes each strength to the haptics device of the current host, fetched anew at every call, so
 * the object itself holds only the haptic kind chosen for each strength.
 */
using Brelt.Engine;
using Brelt.Engine.Platform;
using Quillmoor.Modules.Vibration.Runtime;

namespace Quillmoor.Modules.Vibration.Integrations.Haptics;

/// <summary>Plays one of the device's predefined haptics per strength, without falling back to a plain vibration.</summary>
[Serializable]
public sealed class HapticsVibrationService : IVibrationService
{
    /// <summary>
    /// The three kinds are instance fields, so each strength can be remapped without touching the
    /// methods.
    /// </summary>
    private HapticKind _light = HapticKind.LightImpact;
    private HapticKind _medium = HapticKind.MediumImpact;
    private HapticKind _hard = HapticKind.HeavyImpact;

    private static IHapticsDevice Device => EngineHost.Current.Devices.Haptics;

    public void VibrateLight() => Device.PlayHaptic(_light, fallBackToVibration: false);

    public void VibrateMedium() => Device.PlayHaptic(_medium, fallBackToVibration: false);

    public void VibrateHard() => Device.PlayHaptic(_hard, fallBackToVibration: false);

    public void CancelAll() => Device.CancelAndroidVibrations();
}
