/*
 * Delegates both calls to the inner rewards, so a blocked one is reported before a purchase pays.
 */
using Quillmoor.Meta.Runtime.Economic.Rewards.Interfaces;

namespace Core.Meta.Economic.Rewards;

/// <summary>A bundle: taking it takes every reward inside, in order.</summary>
[Serializable]
public sealed class ChestReward : IReward
{
    public IReward[] Rewards = [];

    public void TakeReward()
    {
        foreach (var reward in Rewards)
            reward.TakeReward();
    }

    public string? CannotTakeReason()
    {
        // The first reason ends the search; an empty array counts as takeable.
        foreach (var reward in Rewards)
            if ((reward is null ? "A chest reward holds an empty reward." : reward.CannotTakeReason()) is { } reason)
                return reason;
        return null;
    }
}
