/*
 * Drives the shipped popup graph from start-up to later levels and checks which popups open, which
 * levels are built and how often play starts. Each test calls Start, which prepares the stored
 * preferences, the level rig, the game-state manager and finally the executor that runs the graph.
 * The test then presses buttons on the top popup or raises game events, and runs the world so the
 * graph can react. Lists of built levels and opened popups, and a count of starts, hold the
 * results.
 */
using Brelt.Engine;
using Brelt.Game.Tests.Gameplay;
using Brelt.Game.Tests.GameState;
using Brelt.Game.Tests.Popups;
using Brelt.Game.Tests.Start;
using Core.Game;
using Core.UI.Popups;
using Core.UI.Popups.DifferentPopups;
using Core.UI.Popups.Graph;
using Core.UI.Screens.Base;
using Core.UI.StickyFactor;
using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;
using Quillmoor.Core.Runtime.Game;
using Quillmoor.Core.Runtime.Levels;
using Quillmoor.Meta.Runtime.Economic.Currencies;
using Quillmoor.UI.Popups.Abstract;

namespace Brelt.Game.Tests.PopupGraph;

/// <summary>
/// The game's own graph over the shipped popups, with the game-state manager and levels that a recording generator
/// builds: what a player meets from the first start to the next level.
/// </summary>
public sealed class ShippedGraphTests : IDisposable
{
    private readonly PopupWorld _world = new();
    private readonly List<string> _built = new();
    private readonly List<string> _opened = new();
    private readonly EventDisposal _events = new();
    private int _starts;

    /// <summary>Starts the game; a run on the day its daily reward was taken, unless <paramref name="dailyRewardTaken"/> is false.</summary>
    private void Start(bool licenceAccepted, float buildSeconds = 0f, bool dailyRewardTaken = true)
    {
        // Preferences go in before the graph runs, because what is stored decides which popup it
        // opens first.
        if (licenceAccepted)
            _world.Preferences.SetInt(LicensePopup.LicenseAcceptKey, 1);
        if (dailyRewardTaken)
            StartWorld.DailyRewardTaken(_world.Preferences, _world.Clock.Now);
        LevelRig.Build(_built, buildSeconds);
        var game = new SceneObject("Game");
        // Kept inactive until the earned currency has its observed coin asset, so that component
        // goes live with its field already set.
        game.SetActive(false);
        var earned = game.AddComponent<InGameEarnedCurrency>().Set("_observedCurrency", _world.Host.Engine.Assets.Load<Currency>("Currencies/Coins"));
        var manager = game.AddComponent<GameStatesManager>();
        game.SetActive(true);
        manager.Init(earned);
        EventManager.Add(GameStatesEM.StartGame, () => _starts++).AddTo(_events);
        BaseScreen.PopupOpened += OnOpened;
        // The game scene's first load, then the graph on the user-interface side.
        LevelManager.RestartLevel();
        var holder = new SceneObject("Popup Graph");
        holder.SetActive(false);
        holder.AddComponent<UIGraphExecutor>().UIGraph = _world.Host.Engine.Assets.Load<PopupsGraph>("Graphs/PopupsGraph");
        holder.SetActive(true);
        // Half a second is enough for the first popup when the build takes no time; with
        // buildSeconds of 1 the level is still loading when this returns.
        _world.Run(0.5f);
    }

    private void OnOpened(Popup popup) => _opened.Add(popup.SceneObject.Name);

    private Popup Top => _world.Screen.CurrentPopupsP.Peek();

    public void Dispose()
    {
        // PopupOpened is static and outlives the test instance, so a handler left on it would keep
        // recording popups of later tests.
        BaseScreen.PopupOpened -= OnOpened;
        _events.Dispose();
        _world.Dispose();
    }

    [Fact]
    public void AFirstRun_AsksForTheLicenceUntilAccepted_OffersTheDailyReward_StartsOnceTheLevelIsBuilt_AndEveryEndLeadsToTheNextStart()
    {
        Start(licenceAccepted: false, dailyRewardTaken: false);
        Assert.Equal(["LicensePopup"], _opened);

        // Closing without accepting does not get past the licence: the graph opens it a second
        // time.
        Top.Close();
        _world.Run(1f);
        Assert.Equal(["LicensePopup", "LicensePopup"], _opened);
        ((LicensePopup)Top).Accept();
        _world.Run(1f);
        Assert.Equal(["LicensePopup", "LicensePopup", "StickyFactorPopup"], _opened);
        ((StickyFactorPopup)Top).CollectButton();
        ((StickyFactorPopup)Top).CollectButton();
        // Two presses were needed: the first collects, the second dismisses the popup, after which
        // the graph moves on to the start popup.
        _world.Run(1f);
        Assert.Equal(["LicensePopup", "LicensePopup", "StickyFactorPopup", "StartGamePopup"], _opened);
        Assert.Equal(["Reach"], _built);

        Top.Close();
        _world.Run(1f);
        Assert.Equal(1, _starts);

        EventManager.Invoke(GameStatesEM.OnWin);
        _world.Run(2f);
        Assert.Equal("WinPopup", _opened[^1]);
        ((WinPopup)Top).NextLevel();
        _world.Run(2f);
        // NextLevel moves on to the second level, whereas RestartLevel after the loss below builds
        // Stretch again.
        Assert.Equal(["Reach", "Stretch"], _built);
        Assert.Equal("StartGamePopup", _opened[^1]);
        Top.Close();
        _world.Run(1f);

        EventManager.Invoke(GameStatesEM.OnFail);
        _world.Run(2f);
        Assert.Equal("LosePopup", _opened[^1]);
        ((LosePopup)Top).RestartLevel();
        _world.Run(2f);

        Assert.Equal(["Reach", "Stretch", "Stretch"], _built);
        Assert.Equal(["LicensePopup", "LicensePopup", "StickyFactorPopup", "StartGamePopup", "WinPopup", "StartGamePopup", "LosePopup", "StartGamePopup"], _opened);
        // Three start popups opened but only two were closed, so two starts; the third is the
        // single popup left on the screen.
        Assert.Equal(2, _starts);
        Assert.Equal(["StartGamePopup"], _world.Screen.CurrentPopupsP.Select(static p => p.SceneObject.Name));
    }

    [Fact]
    public void ATapOnTheStartPopupWhileALevelLoads_StartsNothing_AndTheStartPopupComesBackOnceItIsBuilt()
    {
        Start(licenceAccepted: true, buildSeconds: 1f);
        _world.Run(1.5f);
        Assert.Equal(["StartGamePopup"], _opened);
        LevelManager.RestartLevel();
        Top.Close();
        // 0.6 s is less than the 1 s build, so the tap falls inside the load and must not count as
        // a start.
        _world.Run(0.6f);
        Assert.True(LevelManager.IsLoading);
        Assert.Equal(0, _starts);

        _world.Run(2f);
        Assert.Equal(["StartGamePopup", "StartGamePopup"], _opened);
        Assert.Equal(["Reach", "Reach"], _built);
        Top.Close();
        _world.Run(1f);

        Assert.Equal(1, _starts);
    }

    [Fact]
    public void ALaterRun_ShowsNoLicence_AndAWinPopupClosedWithoutAChoiceOpensAgain()
    {
        Start(licenceAccepted: true);
        Assert.Equal(["StartGamePopup"], _opened);
        Top.Close();
        _world.Run(1f);

        EventManager.Invoke(GameStatesEM.OnWin);
        _world.Run(2f);
        // Closed through Close and not NextLevel, so no choice was made; the graph shows the popup
        // again and no further level is built.
        Top.Close();
        _world.Run(1f);

        Assert.Equal(["StartGamePopup", "WinPopup", "WinPopup"], _opened);
        Assert.Equal(["Reach"], _built);
    }

    [Fact]
    public void TheDailyReward_OpensOnItsOwnOnlyWhenOneCanBeTaken_AtStartAndBetweenLevels_OnceADay()
    {
        Start(licenceAccepted: true, dailyRewardTaken: false);
        Assert.Equal(["StickyFactorPopup"], _opened);
        var coins = _world.Host.Engine.Assets.Load<Currency>("Currencies/Coins")!;
        ((StickyFactorPopup)Top).CollectButton();
        // Read between the two presses, once the first has paid, as the baseline for the second
        // day's total.
        var collected = coins.Count;
        ((StickyFactorPopup)Top).CollectButton();
        _world.Run(1f);
        Top.Close();
        _world.Run(1f);

        // A restart later the same day: straight to the start popup.
        _world.Clock.Now = _world.Clock.Now.AddHours(23);
        EventManager.Invoke(MainEnumEvent.Restart);
        _world.Run(1f);
        Assert.Equal(["StickyFactorPopup", "StartGamePopup", "StartGamePopup"], _opened);
        Top.Close();
        _world.Run(1f);

        // A day after the reward was armed: offered again before the next start, with the second day's coins.
        _world.Clock.Now = _world.Clock.Now.AddHours(1).AddSeconds(1);
        EventManager.Invoke(MainEnumEvent.Restart);
        _world.Run(1f);
        Assert.Equal(["StickyFactorPopup", "StartGamePopup", "StartGamePopup", "StickyFactorPopup"], _opened);
        ((StickyFactorPopup)Top).CollectButton();

        Assert.True(coins.Count > collected && collected > 0);
        // The default of -1 sets a missing key apart from a stored count; two rewards taken give
        // 2.
        Assert.Equal(2, _world.Preferences.GetInt(StickyFactorPopup.PREFS_LAST_EARN_COUNT_KEY, -1));
    }
}
