using Brelt.Engine;

namespace Quillmoor.Modules.Vibration.Runtime;

/// <summary>
/// Light, medium and hard haptic feedback for game code, forwarded to the service of <see cref="VibrationConfig"/>,
/// looked up at every call, so a change of the asset's service takes effect on the next one. With no service named,
/// a call does nothing and the first one of a run logs an error naming the asset's field. Main thread only.
/// </summary>
public static class VibrationManager
{
    // Whether this run has reported the missing service.
    private sealed class RunState
    {
        public bool Reported;
    }

    /// <summary>The service of the configuration asset; null when the asset names none.</summary>
    public static IVibrationService? GlobalService => VibrationConfig.Instance.Service;

    public static void VibrateLight() => Service()?.VibrateLight();

    public static void VibrateMedium() => Service()?.VibrateMedium();

    public static void VibrateHard() => Service()?.VibrateHard();

    public static void CancelAll() => Service()?.CancelAll();

    public static void Vibrate(VibrationType type)
    {
        switch (type)
        {
            case VibrationType.Light:
                VibrateLight();
                break;
            case VibrationType.Medium:
                VibrateMedium();
                break;
            case VibrationType.Hard:
                VibrateHard();
                break;
        }
    }

    private static IVibrationService? Service()
    {
        var service = GlobalService;
        if (service is null)
        {
            var run = RunScope.Current.Get<RunState>();
            if (!run.Reported)
            {
                run.Reported = true;
                Log.Error("No vibration is given: the configuration Configs/VibrationConfig names no service in its field \"Service\".");
            }
        }
        return service;
    }
}
