namespace Quillmoor.Meta.Runtime.Upgrades;

/// <summary>The record of an endless ladder: one object whose values are computed for the level asked for.</summary>
[Serializable]
public abstract class InfinityUpgrade : UpgradeReward
{
    public int LevelIndex;

    public void InitByLevel(int level)
    {
        LevelIndex = level;
        OnInitByLevel(level);
    }

    protected abstract void OnInitByLevel(int level);
}
