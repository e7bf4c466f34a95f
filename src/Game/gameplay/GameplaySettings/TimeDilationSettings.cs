using Brelt.Engine.Assets;

namespace _Brelt.Scripts.GameplaySettings;

/// <summary>Slow-motion tuning.</summary>
[Serializable]
public sealed class TimeDilationSettings : SettingsBase
{
    /// <summary>The global time scale approached after the finger is lifted.</summary>
    [ValueRange(Above = 0, AtMost = 1)]
    public float TimeScaleMin { get; private set; }

    /// <summary>Seconds of real time every change of the time scale takes.</summary>
    [ValueRange(AtLeast = 0)]
    public float TimeChangeDuration { get; private set; }
}
