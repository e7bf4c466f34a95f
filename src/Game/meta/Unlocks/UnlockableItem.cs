using Core.Meta.Unlocks;
using Quillmoor.Modules.Saving.Runtime;

namespace Quillmoor.Meta.Runtime.Unlocks;

/// <summary>
/// The unlock state of one item, stored as a <see cref="SaveData"/> record under <see cref="SavingKey"/>. The first
/// read of a fresh store writes the record from the two from-start flags, so later changes of the flags in data do
/// not change a stored record.
/// </summary>
public sealed class UnlockableItem : IUnlockable
{
    private readonly Action? _earnRewardCallback;
    private SaveData? _data;

    public UnlockableItem(string savingKey, IUnlockCondition[]? unlockConditions, bool isUnlockFromStart, bool isEarnedFromStart, Action? earnRewardCallback)
    {
        SavingKey = savingKey;
        UnlockConditions = unlockConditions;
        IsUnlockFromStart = isUnlockFromStart;
        IsEarnedFromStart = isEarnedFromStart;
        _earnRewardCallback = earnRewardCallback;
    }

    public IUnlockCondition[]? UnlockConditions { get; }

    public string SavingKey { get; }

    public bool IsUnlockFromStart { get; set; }

    public bool IsEarnedFromStart { get; set; }

    private SaveData Data
    {
        get => _data ??= Read();
        set
        {
            _data = value;
            if (SaveManager.InTransaction)
                SaveManager.OnRollback(() => _data = null);
            SaveManager.Save(SavingKey, value);
        }
    }

    public bool TryUnlock()
    {
        if (UnlockConditions is { } conditions)
            foreach (var condition in conditions)
                if (condition is not null && !condition.IsMatch())
                    return false;
        ForceUnlock();
        return true;
    }

    public void ForceUnlock() => Data = Data with { IsUnlocked = true };

    public bool IsUnlocked() => Data.IsUnlocked;

    public bool IsEarnedReward() => Data.IsRewardEarned;

    /// <summary>Takes the unlock reward and marks it taken, in one transaction: a reward that fails is not marked.</summary>
    public void ForceEarnReward() => SaveManager.Transaction(this, static item =>
    {
        var before = item.Data;
        item._earnRewardCallback?.Invoke();
        item.Data = new SaveData { IsUnlocked = before.IsUnlocked, IsRewardEarned = true };
    });

    public bool TryEarnReward()
    {
        var data = Data;
        if (!data.IsUnlocked || data.IsRewardEarned)
            return false;
        ForceEarnReward();
        return true;
    }

    /// <summary>
    /// The stored record, or on a fresh store one built from the from-start flags and stored at once. A stored entry
    /// that is no such record reads as the from-start flags too (the save manager names the key in an error), so a
    /// damaged entry never stops the game; the next write replaces it.
    /// </summary>
    private SaveData Read()
    {
        var fresh = new SaveData { IsUnlocked = IsUnlockFromStart, IsRewardEarned = IsEarnedFromStart };
        if (SaveManager.HasKey(SavingKey))
            return SaveManager.Load(SavingKey, fresh);
        SaveManager.Save(SavingKey, fresh);
        return fresh;
    }

    /// <summary>The stored form of an unlock state.</summary>
    [Serializable]
    public record struct SaveData
    {
        public bool IsUnlocked;
        public bool IsRewardEarned;
    }
}
