using Brelt.Engine;
using Brelt.Engine.Platform;
using Quillmoor.Modules.Vibration.Runtime;

namespace Quillmoor.Modules.Vibration.Integrations.SimpleVibrations;

/// <summary>Drives the device vibrator for a set number of milliseconds per strength.</summary>
[Serializable]
public sealed class SimpleVibrationService : IVibrationService
{
    private long _lightDuration = 20;
    private long _mediumDuration = 40;
    private long _hardDuration = 80;

    /// <summary>Made when the configuration asset is loaded; prepares the vibrator of the running host.</summary>
    public SimpleVibrationService()
    {
        EngineHost.CurrentOrNull?.Devices.Vibration.Initialize();
    }

    private static IVibrationDevice Device => EngineHost.Current.Devices.Vibration;

    public void VibrateLight() => Device.Vibrate(_lightDuration);

    public void VibrateMedium() => Device.Vibrate(_mediumDuration);

    public void VibrateHard() => Device.Vibrate(_hardDuration);

    public void CancelAll() => Device.Cancel();
}
