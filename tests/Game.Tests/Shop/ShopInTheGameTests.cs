/*
 * Drives the shop inside the running game with pointer taps, from the start popup through a
 * purchase to the next level. Tap turns a button's name into a press and release at its place on
 * screen, and Gloves counts which glove material the live renderers draw with. The one test is a
 * single chain on one StartWorld, so each stage relies on the state the stage before it left.
 */
using _Brelt.Scripts.Shop;
using Brelt.Engine;
using Brelt.Engine.Rendering;
using Brelt.Engine.UI;
using Brelt.Game.Tests.Start;
using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;
using Quillmoor.Core.Runtime.Levels;
using Quillmoor.UI.Popups.DifferentPopups;

namespace Brelt.Game.Tests.Shop;

public sealed class ShopInTheGameTests
{
    /// <summary>Presses and releases the pointer at the middle of the button named <paramref name="name"/> below <paramref name="root"/>.</summary>
    private static void Tap(StartWorld w, Component root, string name)
    {
        var buttons = new List<Button>();
        root.GetComponentsInChildren(buttons);
        // Single throws when no button or more than one has the name, so a tap can't land on an
        // arbitrary match.
        var at = buttons.Single(b => b.SceneObject.Name == name).GetComponent<UiRect>()!.ScreenRect.Center;
        w.Host.Engine.Input.PostPointerMove(at);
        w.Host.Engine.Input.PostPointerDown(at);
        // The step between down and up lets the engine handle the press before the release
        // arrives.
        w.Host.Step();
        w.Host.Engine.Input.PostPointerUp(at);
        w.Host.Step();
    }

    /// <summary>How many renderers of the live levels draw with each of the two materials.</summary>
    private static (int Classic, int Mint) Gloves(StartWorld w)
    {
        var classic = w.Host.Engine.Assets.Load<Material>("Materials/Skin");
        var mint = w.Host.Engine.Assets.Load<Material>("Materials/Skins/Mint/Glove");
        var renderers = new List<MeshRenderer>();
        Scenes.FindAll(renderers);
        return (renderers.Count(r => ReferenceEquals(r.SharedMaterial, classic)), renderers.Count(r => ReferenceEquals(r.SharedMaterial, mint)));
    }

    [Fact]
    public void TheStartPopupsShopButton_OpensTheShopOverIt_WhoseSkinDressesThisLevelAndTheNext_AndTheTapStillStarts()
    {
        using var w = new StartWorld(licenceAccepted: true, beforeStart: e =>
        {
            // Set before the game starts, so the shop opens with 100 coins; Mint at 40 leaves the
            // 60 checked below.
            e.Preferences.SetInt("Currency.Coins", 100);
            e.Preferences.SetInt("LevelIndexSaveKey", Levels.ShippedLevels.ListIndexOf("TwoSwordsmen")); // a level of the arm, and the next one too
        });
        var start = w.WaitFor<StartGamePopup>();
        Assert.Equal(0, Gloves(w).Mint);
        // Proves that the level draws classic gloves at all; without it, the later check for zero
        // would pass on a level with no arm.
        Assert.NotEqual(0, Gloves(w).Classic);

        Tap(w, start, "Shop");
        var shop = w.WaitFor<ShopPopup>();
        // One tap both buys and wears: the checks below find the coins spent and the gloves
        // changed.
        Tap(w, shop.SkinTiles.Single(t => t.SceneObject.Name == "Mint"), "Button");
        Tap(w, shop, "Close");
        w.Seconds(0.5f);

        Assert.Same(start, w.Top);
        Assert.Equal(60, w.Host.Engine.Preferences.GetInt("Currency.Coins"));
        Assert.Equal(0, Gloves(w).Classic);
        Assert.NotEqual(0, Gloves(w).Mint);
        var started = 0;
        // Takes the listener off again when the test ends, so it doesn't go on counting in the
        // event manager.
        using var subscriptions = new EventDisposal();
        EventManager.Add(GameStatesEM.StartGame, () => started++).AddTo(subscriptions);

        Tap(w, start, "Play");
        w.Host.RunUntil(() => started == 1, 120);
        Assert.Null(w.Top);

        // The next level is loaded after the purchase, so its gloves show that the worn skin also
        // reaches newly built levels.
        LevelManager.LoadNextLevel();
        w.Host.RunUntil(() => !LevelManager.IsLoading, 600);
        Assert.Equal(0, Gloves(w).Classic);
        Assert.NotEqual(0, Gloves(w).Mint);
        Assert.Empty(w.Log.Errors);
    }
}
