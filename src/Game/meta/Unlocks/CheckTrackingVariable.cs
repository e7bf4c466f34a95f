using Core.Meta.Analytics;
using Quillmoor.Meta.Runtime.Analytics;

namespace Core.Meta.Unlocks;

/// <summary>Matches once a statistic of a tracked variable has reached <see cref="Target"/> (the maximum stays reached after a fall).</summary>
[Serializable]
public sealed class CheckTrackingVariable : IUnlockCondition
{
    public TrackingVariable Variable { get; set; } = new();

    public TrackingType TrackingType { get; set; }

    public float Target { get; set; }

    public bool IsMatch() => Variable.GetData().GetValue(TrackingType) >= Target;
}
