using Brelt.Engine.Assets;

namespace _Brelt.Scripts.GameplaySettings;

/// <summary>The fly's movement tuning.</summary>
[Serializable]
public sealed class FlyMovement : SettingsBase
{
    /// <summary>World units per second along the fly's path.</summary>
    [ValueRange(Above = 0)]
    public float Speed { get; private set; }

    /// <summary>Factor of the fly's turn toward its direction of travel, per second.</summary>
    [ValueRange(AtLeast = 0)]
    public float RotationSpeed { get; private set; }

    /// <summary>Seconds of one swing of the side-to-side roll.</summary>
    [ValueRange(Above = 0)]
    public float SideRotationDuration { get; private set; }

    /// <summary>Roll amplitude in degrees.</summary>
    public float SideAngle { get; private set; }
}
