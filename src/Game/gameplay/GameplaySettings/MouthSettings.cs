using Brelt.Engine.Assets;

namespace _Brelt.Scripts.GameplaySettings;

/// <summary>Mouth tuning.</summary>
[Serializable]
public sealed class MouthSettings : SettingsBase
{
    /// <summary>Change of the spine angle in degrees (either direction) beyond which the mouth counts as open.</summary>
    [ValueRange(AtLeast = 0)]
    public float OpenedAngle { get; private set; }

    /// <summary>Degrees the spine angle must exceed its start value before the mouth can eat.</summary>
    [ValueRange(AtLeast = 0)]
    public float AngleForEat { get; private set; }
}
