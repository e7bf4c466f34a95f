/*
 * Checks the small views that show prices, rewards and selection. Two families of price views
 * exist side by side, a general one and one for the shop, and the same price is given to both to
 * compare what they show. View builds either kind with its visualizers as children, and Shown
 * turns their state into one string. The other tests cover the reward view and the selection of
 * items within a shared context.
 */
using Brelt.Engine;
using Brelt.Engine.UI;
using Brelt.Game.Tests.Gameplay;
using Core.UI.Economic;
using Core.UI.Economic.PriceVisuals;
using Core.UI.Main;
using Quillmoor.Meta.Runtime.Economic.Prices.DifferentTypes;
using Quillmoor.Meta.Runtime.Economic.Prices.Interfaces;
using Quillmoor.Meta.Runtime.Economic.Rewards.DifferentTypes;
using static Brelt.Game.Tests.Shop.ShopAssets;
using ShopFamily = Quillmoor.Meta.Usage.Shop.Scripts.Shop;

namespace Brelt.Game.Tests.Shop;

public sealed class ShopViewsTests
{
    /// <summary>
    /// The general family writes "x25" where the shop's writes "25", and both turn the text red
    /// when the price cannot be paid. A missing price counts as free. A progression price matches
    /// neither visualizer, so nothing is shown.
    /// </summary>
    public static TheoryData<string, bool, string, string> PriceViewCases => new()
    {
        // price, can buy, what the general family shows, what the shop family shows
        { "coins", true, "x25 RGBA(1, 1, 1, 1)", "25 RGBA(1, 1, 1, 1)" },
        { "coins", false, "x25 RGBA(1, 0, 0, 1)", "25 RGBA(1, 0, 0, 1)" },
        { "free", true, "free", "free" },
        { "none", true, "free", "free" },
        { "wins", true, "", "" },
    };

    [Theory]
    [MemberData(nameof(PriceViewCases))]
    public void APriceView_ShowsEveryVisualizerThatCanShowThePrice_AndHidesTheOthers(string kind, bool canBuy, string general, string shop)
    {
        // This coin record carries an icon, which the plain currency of World is not relied on to
        // have.
        using var w = World(("Currencies/Coins", """{ "$type": "Quillmoor.Meta.Runtime.Economic.Currencies.Currency", "ShopIcon": "Icons/Coin.png" }"""));
        IPrice? price = kind switch
        {
            "coins" => new CurrencyPrice { Currency = w.Load<Quillmoor.Meta.Runtime.Economic.Currencies.Currency>("Currencies/Coins"), Count = 25 },
            "free" => new Free(),
            "wins" => new GameProgressionPrice(),
            _ => null,
        };

        // The two visualizers start as null and are filled in by the lambdas below, which View
        // runs while it builds the children.
        var (coinText, coinIcon, generalCoins, generalFree) = (NewText(), NewImage(), (UIBehaviour?)null, (UIBehaviour?)null);
        var view = View<PricePresentor>(out var visualizers,
            v => generalCoins = v.AddComponent<CurrencyPriceVisualizer>().Set("_text", coinText).Set("_icon", coinIcon),
            v => generalFree = v.AddComponent<FreePriceVisualizer>());
        view.UpdateView(price, canBuy);
        Assert.Equal(general, Shown(generalCoins!, generalFree!, coinText, coinIcon));

        var (shopText, shopIcon, shopCoins, shopFree) = (NewText(), NewImage(), (UIBehaviour?)null, (UIBehaviour?)null);
        var shopView = View<ShopFamily.PriceUI>(out _,
            v => shopCoins = v.AddComponent<ShopFamily.PriceVisuals.CurrencyPriceVisualizer>().Set("_text", shopText).Set("_icon", shopIcon),
            v => shopFree = v.AddComponent<ShopFamily.PriceVisuals.FreePriceVisualizer>());
        shopView.SetPrice(price, canBuy);
        Assert.Equal(shop, Shown(shopCoins!, shopFree!, shopText, shopIcon));
    }

    private static string Shown(UIBehaviour coins, UIBehaviour free, Text text, Image icon)
    {
        var shown = new List<string>();
        if (coins.IsShown)
        {
            // The icon is checked only while the coin visualizer is shown, as the other cases
            // never promise a picture.
            Assert.Equal("Icons/Coin.png", icon.Picture);
            shown.Add($"{text.Content} {text.Color}");
        }
        if (free.IsShown)
            shown.Add("free");
        return string.Join(", ", shown);
    }

    /// <summary>
    /// Works for both families: each function adds one visualizer to a child made for it, and the
    /// children are handed out in the same order.
    /// </summary>
    private static T View<T>(out List<SceneObject> children, params Func<SceneObject, Component>[] visualizers) where T : Component, new()
    {
        var root = new SceneObject("Price");
        // Kept inactive until "_prices" is set, so the view does not wake up with an empty list.
        root.SetActive(false);
        children = new();
        var made = new List<object>();
        foreach (var make in visualizers)
        {
            var child = new SceneObject("Visualizer");
            child.Transform.SetParent(root.Transform);
            // Added before the visualizer, so the group it is shown or hidden through is already
            // there.
            child.AddComponent<CanvasGroup>();
            made.Add(make(child));
            children.Add(child);
        }
        var view = root.AddComponent<T>();
        // The families have separate base classes of the same name, so the array must be built
        // with the element type of the view's field. A visualizer of the wrong family fails in the
        // cast.
        var field = typeof(T) == typeof(PricePresentor) ? (Array)made.Cast<PriceVisualizerBase>().ToArray() : made.Cast<ShopFamily.PriceVisuals.PriceVisualizerBase>().ToArray();
        view.Set("_prices", field);
        root.SetActive(true);
        return view;
    }

    private static Text NewText() => new SceneObject("Text").AddComponent<Text>();

    private static Image NewImage() => new SceneObject("Icon").AddComponent<Image>();

    [Fact]
    public void ARewardView_ShowsACurrencyRewardsAmountAndIcon_AndIgnoresOtherRewards()
    {
        using var w = World(("Currencies/Coins", """{ "$type": "Quillmoor.Meta.Runtime.Economic.Currencies.Currency", "ShopIcon": "Icons/Coin.png" }"""));
        var text = NewText();
        var icon = NewImage();
        var view = new SceneObject("Reward").AddComponent<RewardPresentor>().Set("_countText", text).Set("_currencyIcon", icon);

        // The amount and icon set by this first call must still stand after the next two, which
        // pass another kind of reward and null.
        view.UpdateView(new CurrencyReward { Сurrency = w.Load<Quillmoor.Meta.Runtime.Economic.Currencies.Currency>("Currencies/Coins"), Count = 25 });
        view.UpdateView(new CustomEventReward());
        view.UpdateView(null);

        Assert.Equal("x25", text.Content);
        Assert.Equal("Icons/Coin.png", icon.Picture);
    }

    [Fact]
    public void SelectionItems_SelectOneAtATimeInTheirContext_AndOneWithoutAContextOnlyWarns()
    {
        // Capture starts before the world is built, so the warning of the item without a context
        // is recorded.
        using var log = Log.Capture();
        using var w = World();
        var root = new SceneObject("List");
        root.AddComponent<SelectionContext>();
        var calls = new List<string>();
        SelectionItem Item(string name, SceneObject? parent)
        {
            var o = new SceneObject(name);
            // Parent and listeners are set while the object is inactive, so the item can look for
            // its context on activation with its place in the tree settled.
            o.SetActive(false);
            if (parent is not null)
                o.Transform.SetParent(parent.Transform);
            var item = o.AddComponent<SelectionItem>();
            item.Selected.AddListener(() => calls.Add(name + " on"));
            item.Deselected.AddListener(() => calls.Add(name + " off"));
            o.SetActive(true);
            return item;
        }
        var row = new SceneObject("Row");
        row.Transform.SetParent(root.Transform);
        // This item sits one level deeper than the next, yet both share the context on the root:
        // it is found through ancestors, not just the direct parent.
        var a = Item("a", row);
        var b = Item("b", root);
        var lonely = Item("lonely", null);

        a.Select();
        b.Select();
        lonely.Select();

        // Selecting the second item first turns the first one off. The lonely item adds nothing to
        // the list, so without a context its selection does not take place.
        Assert.Equal(["a on", "a off", "b on"], calls);
        Assert.Equal(SelectionItem.NoContextWarning, Assert.Single(log.Entries, e => e.Level == LogLevel.Warning).Message);
        // This is the item's own SetActive, not the scene object's: it hides the view and stops it
        // from blocking input, while the object itself stays active.
        b.SetActive(false);
        Assert.False(b.IsShown);
        Assert.False(b.GetComponent<CanvasGroup>()!.BlocksInput);
        Assert.True(b.SceneObject.ActiveSelf);
    }
}
