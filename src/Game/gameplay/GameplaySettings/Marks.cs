using Brelt.Engine.Assets;

namespace _Brelt.Scripts.GameplaySettings;

/// <summary>Joint mark tuning.</summary>
[Serializable]
public sealed class Marks : SettingsBase
{
    /// <summary>Uniform scale of the selected joint's mark; an unselected mark has scale 1.</summary>
    [ValueRange(Above = 0)]
    public float SelectScale { get; private set; }

    /// <summary>Seconds of a mark's scale tween and colour tween.</summary>
    [ValueRange(AtLeast = 0)]
    public float ScaleDuration { get; private set; }
}
