namespace Core.Meta.Unlocks.Conditions;

/// <summary>A counted condition: met after enough <see cref="Process"/> calls, started again by <see cref="Clear"/>.</summary>
public interface IUnlockCondition
{
    bool IsMet();

    void Process();

    void Clear();
}
