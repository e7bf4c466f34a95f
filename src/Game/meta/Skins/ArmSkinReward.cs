using Quillmoor.Meta.Runtime.Economic.Rewards.Interfaces;

namespace _Brelt.Scripts.Skins;

/// <summary>A bought skin: unlocked for good and worn at once.</summary>
[Serializable]
public sealed class ArmSkinReward : IReward
{
    private ArmSkin? _skin;

    public ArmSkin? Skin => _skin;

    public void TakeReward()
    {
        var skin = _skin ?? throw new InvalidOperationException("A skin reward names no skin in its field \"_skin\".");
        skin.IsLocked = false;
        ArmSkinsConfig.Choose(skin);
    }
}
