using _Brelt.Scripts.Skins;
using Brelt.Engine;
using Brelt.Engine.UI;
using Core.Meta.Shop.Logic;
using Quillmoor.Meta.Runtime.Shop.Items;
using Quillmoor.Meta.Usage.Shop.Scripts.Shop;

namespace _Brelt.Scripts.Shop;

/// <summary>
/// A skin in the shop: its name and colours, and one button that buys it (showing the price, greyed while it cannot
/// be paid), wears an owned one, or says that it is worn.
/// </summary>
public sealed class ShopSkinTile : Behaviour
{
    public const string ChooseCaption = "Wear";
    public const string ChosenCaption = "Worn";

    private ShopItem? _item;
    private Text? _title;
    private Image? _previewMain;
    private Image? _previewSecond;
    private PriceUI? _price;
    private ShopTileLook _look = new();

    public ShopItem? Item => _item;

    public ArmSkin? Skin => (_item?.Reward as ArmSkinReward)?.Skin;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (_item is null || Skin is not { } skin)
            return;
        if (EngineObject.Exists(_title))
            _title!.Content = skin.Title;
        if (EngineObject.Exists(_previewMain))
            _previewMain!.Color = skin.PreviewMain;
        if (EngineObject.Exists(_previewSecond))
            _previewSecond!.Color = skin.PreviewSecond;
        var owned = !skin.IsLocked;
        var canBuy = !owned && _item.CanBuy();
        if (EngineObject.Exists(_price))
        {
            _price!.SetActive(!owned);
            if (!owned)
                _price.SetPrice(_item.Price, canBuy);
        }
        if (owned)
        {
            var worn = IsWorn;
            _look.Show(worn ? ShopTileLook.State.Done : ShopTileLook.State.Action, worn ? ChosenCaption : ChooseCaption);
        }
        else
            _look.Show(canBuy ? ShopTileLook.State.Action : ShopTileLook.State.Disabled, null);
    }

    /// <summary>The tile's button: wears an owned skin, or buys it (which wears it too).</summary>
    public void Press()
    {
        if (_item is null || Skin is not { } skin)
            return;
        if (!skin.IsLocked)
            _item.Selected?.Select();
        else
            ShopHandler.TryBuy(_item);
        GetComponentInParent<ShopPopup>(includeInactive: true)?.Refresh();
    }

    private bool IsWorn => _item!.Selected?.IsSelected() ?? false;
}
