using Brelt.Engine.Assets;

namespace _Brelt.Scripts.GameplaySettings;

/// <summary>Joint chain tuning.</summary>
[Serializable]
public sealed class Moving : SettingsBase
{
    /// <summary>Stretch of a joint (world units, to its farthest rest anchor) at or beyond which it limits the drag.</summary>
    [ValueRange(Above = 0)]
    public float JointDistanceMax { get; private set; }

    /// <summary>Seconds of scaled game time a released joint takes to return to its first rest anchor.</summary>
    [ValueRange(AtLeast = 0)]
    public float JointResetDuration { get; private set; }
}
