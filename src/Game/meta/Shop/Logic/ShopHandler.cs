using Brelt.Engine;
using Quillmoor.Meta.Runtime.Shop.Items;
using Quillmoor.Modules.Sound.Runtime.Core;

namespace Core.Meta.Shop.Logic;

/// <summary>Buys a shop item with the purchase's feedback: the device's short peek vibration and the success sound.</summary>
public static class ShopHandler
{
    public const string PurchaseSound = "Upgrade_Successful";

    public static bool TryBuy(ShopItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!item.TryBuy())
            return false;
        EngineHost.CurrentOrNull?.Devices.Vibration.VibratePeek();
        SoundPlayer.PlaySoundFx(PurchaseSound);
        return true;
    }
}
