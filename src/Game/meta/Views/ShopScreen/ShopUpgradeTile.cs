using System.Globalization;
using _Brelt.Scripts.Upgrades;
using Brelt.Engine;
using Brelt.Engine.UI;
using Core.Meta.Shop.Logic;
using Quillmoor.Meta.Runtime.Shop.Items;
using Quillmoor.Meta.Usage.Shop.Scripts.Shop;

namespace _Brelt.Scripts.Shop;

/// <summary>An upgrade ladder in the shop: the level reached, what it gives, and a button that buys the next level.</summary>
public sealed class ShopUpgradeTile : Behaviour
{
    public const string MaxCaption = "Max";

    private ShopItem? _item;
    private Text? _level;
    private Text? _effect;
    private string _levelFormat = "Level {0} of {1}";
    private string _effectFormat = "Wins pay +{0}% coins";
    private PriceUI? _price;
    private ShopTileLook _look = new();

    public ShopItem? Item => _item;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (_item is null || _item.Upgrades.Length == 0)
            return;
        var level = _item.CurrentUpgradeIndex;
        var top = _item.Upgrades.Length - 1;
        if (EngineObject.Exists(_level))
            _level!.Content = string.Format(CultureInfo.InvariantCulture, _levelFormat, level, top);
        if (EngineObject.Exists(_effect))
        {
            var bonus = _item.CurrentUpgrade is CoinIncomeUpgrade income ? income.BonusPercent : 0;
            _effect!.Content = string.Format(CultureInfo.InvariantCulture, _effectFormat, bonus);
        }
        var atTop = level >= top;
        var canBuy = !atTop && _item.CanBuy();
        if (EngineObject.Exists(_price))
        {
            _price!.SetActive(!atTop);
            if (!atTop)
                _price.SetPrice(_item.GetNextUpgradeProduct().Price, canBuy);
        }
        _look.Show(atTop ? ShopTileLook.State.Done : canBuy ? ShopTileLook.State.Action : ShopTileLook.State.Disabled, atTop ? MaxCaption : null);
    }

    /// <summary>
    /// Buys the next level. The top of the ladder is refused here: the shop item itself would sell its last level
    /// again and again.
    /// </summary>
    public void Press()
    {
        if (_item is null || !_item.CanBuy())
            return;
        ShopHandler.TryBuy(_item);
        GetComponentInParent<ShopPopup>(includeInactive: true)?.Refresh();
    }
}
