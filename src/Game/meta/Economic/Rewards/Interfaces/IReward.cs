namespace Quillmoor.Meta.Runtime.Economic.Rewards.Interfaces;

/// <summary>Something the player is given: currency, an event, a bundle of rewards.</summary>
public interface IReward
{
    void TakeReward();

    /// <summary>
    /// Why <see cref="TakeReward"/> would fail now (something it names is missing), or null when it can be taken. A
    /// purchase asks before it takes the price.
    /// </summary>
    string? CannotTakeReason() => null;
}
