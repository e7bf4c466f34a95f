using Brelt.Engine.Assets;

namespace _Brelt.Scripts.GameplaySettings;

/// <summary>Hand animation tuning for the dog levels.</summary>
[Serializable]
public sealed class HandAnimationSettings : SettingsBase
{
    /// <summary>Seconds of the hand's move to the slipper.</summary>
    [ValueRange(AtLeast = 0)]
    public float PickUpTapokStartDuration { get; private set; }

    /// <summary>Seconds of the slipper settling into the hand.</summary>
    [ValueRange(AtLeast = 0)]
    public float PickUpTapokActionDuration { get; private set; }

    /// <summary>Seconds of the hand's move to its winning pose.</summary>
    [ValueRange(AtLeast = 0)]
    public float PickUpTapokEndDuration { get; private set; }

    /// <summary>Seconds of the hand's move to the dog's mouth on a bite.</summary>
    [ValueRange(AtLeast = 0)]
    public float MoveToDogMouthDuration { get; private set; }
}
