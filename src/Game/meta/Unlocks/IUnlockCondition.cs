namespace Core.Meta.Unlocks;

/// <summary>A condition that unlocks a shop item when it matches.</summary>
public interface IUnlockCondition
{
    bool IsMatch();
}
