/*
 * Grants a skin through its stored lock flag and the shared skin choice.
 */
using Quillmoor.Meta.Runtime.Economic.Rewards.Interfaces;

namespace _Brelt.Scripts.Skins;

/// <summary>A bought skin: unlocked for good and worn at once.</summary>
[Serializable]
public sealed class ArmSkinReward : IReward
{
    private ArmSkin? _skin;

    public ArmSkin? Skin => _skin;

    public string? CannotTakeReason() => _skin is null ? "A skin reward names no skin in its field \"_skin\"." : null;

    public void TakeReward()
    {
        var skin = _skin ?? throw new InvalidOperationException(CannotTakeReason());
        // Must precede Choose, which refuses a locked skin and would leave the old one worn.
        skin.IsLocked = false;
        ArmSkinsConfig.Choose(skin);
    }
}
