/*
 * Opens the shop popup alone in a PopupWorld and reads its tiles as a player sees them: caption,
 * price, whether the button can be pressed, and the balance. The nested Shop sets the coins, opens
 * the popup and offers these readings; the tests click tile buttons and compare the readings
 * before and after. Coins, sounds and vibration calls are checked beside the tiles, so a purchase
 * is told apart from merely wearing a skin.
 */
using _Brelt.Scripts.Shop;
using Brelt.Engine;
using Brelt.Engine.Platform;
using Brelt.Engine.UI;
using Brelt.Game.Tests.Popups;
using Core.UI.TabSystem;
using Quillmoor.Meta.Runtime.Economic.Currencies;

namespace Brelt.Game.Tests.Shop;

public sealed class ShopPopupTests
{
    private sealed class Shop : IDisposable
    {
        public readonly PopupWorld World = new();
        public readonly ShopPopup Popup;
        public readonly Currency Coins;

        public Shop(int coins)
        {
            Coins = World.Host.Engine.Assets.Load<Currency>("Currencies/Coins")!;
            // The balance is set before the popup opens, so its tiles are first drawn for this
            // sum.
            Coins.Count = coins;
            Popup = World.Screen.OpenPopup(World.Host.Engine.Assets.Load<SceneObject>("Popups/ShopPopup")!.GetComponent<ShopPopup>()!);
            World.Run(0.5f);
        }

        public ShopSkinTile Skin(string name) => Popup.SkinTiles.Single(t => t.SceneObject.Name == name);

        public static Button Button(Component tile) => tile.SceneObject.Transform.Find("Button")!.SceneObject.GetComponent<Button>()!;

        /// <summary>
        /// An empty result means the caption object is switched off, whatever text it still holds.
        /// </summary>
        public static string Caption(Component tile)
        {
            var caption = tile.SceneObject.Transform.Find("Button")!.Find("Caption")!.SceneObject;
            return caption.ActiveSelf ? caption.GetComponent<Text>()!.Content : "";
        }

        /// <summary>
        /// A price is hidden by its group's alpha and not by deactivation, so the alpha decides and
        /// the number's text alone would mislead.
        /// </summary>
        public static string Price(Component tile)
        {
            var texts = new List<Text>();
            tile.GetComponentsInChildren(texts, includeInactive: true);
            var price = tile.SceneObject.Transform.Find("Button")!.Find("Price")!.SceneObject.GetComponent<CanvasGroup>()!;
            return price.Alpha > 0 ? texts.Single(t => t.SceneObject.Name == "Number").Content : "";
        }

        /// <summary>
        /// Searches the whole popup, so exactly one text in it may be named "Count"; a second would
        /// make Single throw.
        /// </summary>
        public string Balance()
        {
            var texts = new List<Text>();
            Popup.GetComponentsInChildren(texts, includeInactive: true);
            return texts.Single(t => t.SceneObject.Name == "Count").Content;
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void TheShop_OffersEverySkinAtItsPrice_GreysWhatCannotBePaid_AndWearsTheBoughtOne()
    {
        using var shop = new Shop(coins: 90);

        Assert.Equal(["Classic", "Mint", "Berry", "Night", "Gold"], shop.Popup.SkinTiles.Select(static t => t.SceneObject.Name));
        var offers = shop.Popup.SkinTiles.Select(t => (Shop.Caption(t), Shop.Price(t), Shop.Button(t).Interactable));
        // 90 coins pay 40 or 80 but not 150 or 250. The worn skin shows no price, yet its button
        // stays pressable.
        Assert.Equal([("Worn", "", true), ("", "40", true), ("", "80", true), ("", "150", false), ("", "250", false)], offers);
        Assert.Equal("90", shop.Balance());

        PopupWorld.Click(shop.Skin("Mint"), "Button");

        // 90 - 40 = 50, which also greys Berry, affordable until now.
        Assert.Equal(50, shop.Coins.Count);
        Assert.Equal("50", shop.Balance());
        Assert.Equal(1, shop.World.Sounds.Count("Upgrade_Successful"));
        Assert.Equal(["peek"], ((RecordingDevice)shop.World.Host.Engine.Devices.Vibration).Calls);
        Assert.Equal(("Worn", ""), (Shop.Caption(shop.Skin("Mint")), Shop.Price(shop.Skin("Mint"))));
        Assert.Equal(("Wear", true), (Shop.Caption(shop.Skin("Classic")), Shop.Button(shop.Skin("Classic")).Interactable));
        Assert.False(Shop.Button(shop.Skin("Berry")).Interactable); // 50 coins no longer pay 80

        PopupWorld.Click(shop.Skin("Classic"), "Button");
        Assert.Equal(("Wear", "Worn"), (Shop.Caption(shop.Skin("Mint")), Shop.Caption(shop.Skin("Classic"))));
        Assert.Equal(50, shop.Coins.Count);
        Assert.Equal(1, shop.World.Sounds.Count("Upgrade_Successful")); // wearing again is no purchase
    }

    [Fact]
    public void TheUpgradesTab_ShowsTheLadder_SellsEachLevel_AndRefusesToSellTheTopAgain()
    {
        using var shop = new Shop(coins: 1000);
        var tabs = shop.Popup.GetComponentInChildren<TabGroup>(includeInactive: true)!;
        var upgrade = Assert.Single(shop.Popup.UpgradeTiles);
        // The upgrade tile exists from the start but lies on the hidden tab, so it can be fetched
        // before the tab is opened.
        Assert.False(upgrade.SceneObject.ActiveInHierarchy);

        tabs.TabButtons[1].Click();
        Assert.True(upgrade.SceneObject.ActiveInHierarchy);
        Assert.False(shop.Skin("Classic").SceneObject.ActiveInHierarchy);
        var steps = new List<string>();
        // Six rounds for five levels: each reads the tile, then clicks it. Price and caption are
        // joined and trimmed because only one of them is expected to show, so the last round reads
        // "Max" and its click must do nothing.
        for (var i = 0; i < 6; i++)
        {
            steps.Add($"{Shop.Price(upgrade)} {Shop.Caption(upgrade)}".Trim());
            PopupWorld.Click(upgrade, "Button");
        }

        Assert.Equal(["30", "60", "110", "180", "280", "Max"], steps);
        // 30 + 60 + 110 + 180 + 280 = 660, so the sixth click took no coins; the five sounds below
        // confirm five sales.
        Assert.Equal(1000 - 660, shop.Coins.Count);
        Assert.Equal(5, shop.World.Sounds.Count("Upgrade_Successful"));
    }
}
