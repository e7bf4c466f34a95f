namespace Quillmoor.Meta.Runtime.Economic.Rewards.Interfaces;

/// <summary>Something the player is given: currency, an event, a bundle of rewards.</summary>
public interface IReward
{
    void TakeReward();
}
