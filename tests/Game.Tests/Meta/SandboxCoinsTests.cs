/*
 * Plays the Sandbox level to a win and checks that its 10 coins reach the balance, the level's
 * reward and the run report. One test steps a SandboxWorld and reads the values inside a win
 * handler; the other runs the whole app from its command line and parses the JSON it writes.
 */
using System.Text.Json;
using Brelt.Engine;
using Brelt.Engine.Assets;
using Brelt.Game.Tests.App;
using Brelt.Game.Tests.Gameplay;
using Core.Game;
using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;
using Quillmoor.Meta.Runtime.Economic.Currencies;

namespace Brelt.Game.Tests.Meta;

public sealed class SandboxCoinsTests
{
    [Fact]
    public void WinningTheSandbox_EarnsTheZonesCoins_IntoTheGameScenesReward()
    {
        using var w = new SandboxWorld(autoplay: "win");
        var coins = Content.Load<Currency>("Currencies/Coins")!;
        var earned = Scenes.FindFirst<InGameEarnedCurrency>()!;
        // A value still at -1 afterwards means that the win handler did not run.
        var balanceAtWin = -1;
        var rewardAtWin = -1;
        using var subscriptions = new EventDisposal();
        // The values are read while the win is raised because InGameEarnedCurrency clears its
        // tally on EndGame. The subscription goes to the static EventManager, so it is disposed
        // with the test.
        EventManager.Add(GameStatesEM.OnWin, () =>
        {
            balanceAtWin = coins.Count;
            rewardAtWin = earned.GenerateReward().Count;
        }).AddTo(subscriptions);

        w.Host.RunUntil(() => w.Session.Ended, 60 * 30);

        Assert.Equal("won", w.Session.Outcome);
        Assert.Equal(10, balanceAtWin);
        Assert.Equal(10, rewardAtWin);
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void TheRunReport_ListsTheCoinBalance()
    {
        using var app = new AppRun();
        var report = Path.Combine(app.Root, "r.json");

        var run = app.Run("--headless", "--level-template", "Sandbox", "--start-now", "--autoplay", "--report", report);

        Assert.Equal(0, run.Exit);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(10, json.RootElement.GetProperty("currencies").GetProperty("Coins").GetInt32());
    }
}
