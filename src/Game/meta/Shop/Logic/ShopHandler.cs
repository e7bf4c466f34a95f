using Quillmoor.Meta.Runtime.Shop.Items;
using Quillmoor.Modules.Sound.Runtime.Core;

namespace Core.Meta.Shop.Logic;

/// <summary>Buys a shop item with the purchase's feedback: a short tap of haptics and the success sound.</summary>
public static class ShopHandler
{
    public const string PurchaseSound = "Upgrade_Successful";

    /// <summary>
    /// The haptic tap given after a purchase; the game's start-up connects it to the device's vibration. Nothing is
    /// felt while it is empty.
    /// </summary>
    public static Action? Haptic { get; set; }

    public static bool TryBuy(ShopItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!item.TryBuy())
            return false;
        Haptic?.Invoke();
        SoundPlayer.PlaySoundFx(PurchaseSound);
        return true;
    }
}
