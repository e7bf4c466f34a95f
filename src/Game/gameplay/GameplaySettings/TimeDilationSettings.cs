namespace _Brelt.Scripts.GameplaySettings;

/// <summary>Slow-motion tuning.</summary>
[Serializable]
public sealed class TimeDilationSettings : SettingsBase
{
    /// <summary>The global time scale approached after the finger is lifted.</summary>
    public float TimeScaleMin { get; private set; }

    /// <summary>Seconds of real time every change of the time scale takes.</summary>
    public float TimeChangeDuration { get; private set; }
}
