/*
 * Checks one shop tile, built by hand from its components, over an upgradable item. Ladder writes
 * the item, Tile assembles the view with its price, marker and selection context, and the test
 * reads what is shown, calls Select and reads again. An unlocked item is bought by that press,
 * while a locked one is only previewed.
 */
using Brelt.Engine;
using Brelt.Engine.UI;
using Brelt.Game.Tests.Gameplay;
using Core.UI.Main;
using Quillmoor.Meta.Runtime.Economic.Currencies;
using Quillmoor.Meta.Runtime.Shop.Items;
using Quillmoor.Meta.Usage.Shop.Scripts.Shop;
using Quillmoor.Meta.Usage.Shop.Scripts.Shop.PriceVisuals;
using static Brelt.Game.Tests.Shop.ShopAssets;

namespace Brelt.Game.Tests.Shop;

public sealed class ShopItemViewTests
{
    /// <summary>A ladder of three levels at 0, 10 and 20 coins, locked until unlocked unless <paramref name="unlocked"/>.</summary>
    private static (string, string) Ladder(bool unlocked) => Item("Ladder", $$"""
        "IsUpgradable": true, "IsUnlockable": true, "_isUnlockFromStart": {{(unlocked ? "true" : "false")}},
        "Upgrades": [ { "_reward": { "$type": "Quillmoor.Meta.Runtime.Upgrades.UpgradeExample" }, "_price": {{Coins(0)}} },
                      { "_reward": { "$type": "Quillmoor.Meta.Runtime.Upgrades.UpgradeExample" }, "_price": {{Coins(10)}} },
                      { "_reward": { "$type": "Quillmoor.Meta.Runtime.Upgrades.UpgradeExample" }, "_price": {{Coins(20)}} } ]
        """);

    private static (ShopItemUI View, Text Price, CanvasGroup PriceGroup) Tile(ShopItem item, Quillmoor.Meta.Usage.Shop.Scripts.Shop.SelectionContext context)
    {
        var o = new SceneObject("Tile");
        // The tile is kept inactive while it is wired up, so that its components find their
        // references set when it is switched on at the end.
        o.SetActive(false);
        var priceObject = new SceneObject("Price");
        priceObject.Transform.SetParent(o.Transform);
        var group = priceObject.AddComponent<CanvasGroup>();
        var text = priceObject.AddComponent<Text>();
        var visualizer = priceObject.AddComponent<CurrencyPriceVisualizer>().Set("_text", text);
        // The array has to be of the shop family's PriceVisualizerBase, the element type of the
        // field it is put into.
        var price = priceObject.AddComponent<PriceUI>().Set("_prices", new PriceVisualizerBase?[] { visualizer });
        var marker = new SceneObject("Marker");
        marker.Transform.SetParent(o.Transform);
        marker.AddComponent<CanvasGroup>();
        var view = o.AddComponent<ShopItemUI>();
        view.Item = item;
        view.SelectContext = context;
        view.PriceVisualizer = price;
        view.Selection = marker.AddComponent<UIBehaviour>();
        // The view is registered in its context by hand, since the tile is not placed below the
        // object that carries the context.
        context.Context.Add(view);
        o.SetActive(true);
        return (view, text, group);
    }

    /// <summary>
    /// In the unlocked case the tile shows 0, the price of the level reached, while the press pays
    /// the 10 of level 1 and leaves 15 - 10 = 5. The tile then shows 10, the price of the level now
    /// reached. In the locked case index and balance stay at 0 and 15.
    /// </summary>
    [Theory]
    [InlineData(true, 15, "0", true, 1, 5)]
    [InlineData(false, 15, "", false, 0, 15)] // locked: no price, and pressing only previews it
    public void AShopItemsTile_ShowsThePriceOfTheLevelReached_AndAPressBuysAnUnlockedItem(
        bool unlocked, int balance, string shownPrice, bool bought, int levelAfter, int balanceAfter)
    {
        using var w = World(Ladder(unlocked));
        var coins = w.Load<Currency>("Currencies/Coins");
        coins.Count = balance;
        var item = w.Load<ShopItem>("Shop/Ladder");
        var context = new SceneObject("Shop").AddComponent<Quillmoor.Meta.Usage.Shop.Scripts.Shop.SelectionContext>();
        var (view, price, group) = Tile(item, context);
        w.Host.Step();

        // A hidden price may still hold text, so the group's alpha decides whether the text counts
        // as shown.
        Assert.Equal(shownPrice, group.Alpha > 0 ? price.Content : "");
        view.Select();

        Assert.Equal(levelAfter, item.CurrentUpgradeIndex);
        Assert.Equal(balanceAfter, coins.Count);
        // A purchase leaves nothing previewed, whereas a press on the locked item makes its view
        // the previewed one.
        Assert.Equal(bought ? null : view, context.PreviewSelected);
        Assert.Equal(bought ? "10" : "", group.Alpha > 0 ? price.Content : "");
        // The marker goes with the preview: it appears on the locked tile and stays hidden after a
        // purchase.
        Assert.Equal(!bought, view.Selection!.IsShown);
    }
}
