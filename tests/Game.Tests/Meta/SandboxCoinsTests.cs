using System.Text.Json;
using Brelt.Engine;
using Brelt.Engine.Assets;
using Brelt.Game.Tests.App;
using Brelt.Game.Tests.Gameplay;
using Core.Game;
using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;
using Quillmoor.Meta.Runtime.Economic.Currencies;
using Quillmoor.Modules.Sound.Runtime.Core;

namespace Brelt.Game.Tests.Meta;

public sealed class SandboxCoinsTests
{
    [Fact]
    public void WinningTheSandbox_EarnsTheZonesCoins_IntoTheGameScenesReward_WithTheWinEffect()
    {
        using var w = new SandboxWorld(autoplay: "win");
        var coins = Content.Load<Currency>("Currencies/Coins")!;
        var earned = Scenes.FindFirst<InGameEarnedCurrency>()!;
        var balanceAtWin = -1;
        var rewardAtWin = -1;
        var soundsAtWin = new List<string>();
        using var subscriptions = new EventDisposal();
        EventManager.Add(GameStatesEM.OnWin, () =>
        {
            balanceAtWin = coins.Count;
            rewardAtWin = earned.GenerateReward().Count;
        }).AddTo(subscriptions);
        Assert.Same(Scenes.FindFirst<SoundSystem>(), SoundPlayer.System);

        w.Host.RunUntil(() => w.Session.Ended, 60 * 30);
        var fx = new List<SoundFx>();
        Scenes.FindAll(fx);

        Assert.Equal("won", w.Session.Outcome);
        Assert.Equal(10, balanceAtWin);
        Assert.Equal(10, rewardAtWin);
        Assert.Equal("Win", Assert.Single(fx).Clip!.Name);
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
