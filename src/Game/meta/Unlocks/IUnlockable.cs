using Core.Meta.Unlocks;

namespace Quillmoor.Meta.Runtime.Unlocks;

/// <summary>Something locked until its conditions match, with a reward taken once after it was unlocked.</summary>
public interface IUnlockable
{
    IUnlockCondition[]? UnlockConditions { get; }

    bool IsUnlockFromStart { get; set; }

    bool IsEarnedFromStart { get; set; }

    /// <summary>Unlocks when every condition matches (none counts as all); false leaves it locked.</summary>
    bool TryUnlock();

    void ForceUnlock();

    bool IsUnlocked();

    /// <summary>Takes the unlock reward and marks it taken, whatever was stored.</summary>
    void ForceEarnReward();

    /// <summary>Takes the unlock reward once, and only when unlocked.</summary>
    bool TryEarnReward();

    bool IsEarnedReward();
}
