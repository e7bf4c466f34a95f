using _Brelt.Scripts.Level;
using _Brelt.Scripts.UI;
using Brelt.Engine;
using Brelt.Engine.UI;
using Core.Game;
using Core.UI.Popups;
using Quillmoor.UI.Popups.DifferentPopups;

namespace Brelt.Game.Tests.Start;

/// <summary>
/// Over the shipped scenes and popups: the win popup shows what the level paid, the lose popup names the cause, and two
/// losses in a row bring the level's hint.
/// </summary>
public sealed class EndOfLevelPopupTests
{
    [Fact]
    public void TheWinPopup_ShowsWhatTheLevelPaid_WithTheUpgradeBonus_NotTheCoinsTakenBeforeIt()
    {
        using var w = new StartWorld(licenceAccepted: true, beforeStart: static engine =>
        {
            engine.Preferences.SetInt("Currency.Coins", 200);
            engine.Preferences.SetInt("shop.CoinIncome.Upgrades", 2); // 40 % more
        });
        var start = w.WaitFor<StartGamePopup>();
        Currency().Count += 25; // a reward taken before the level
        start.Close();
        w.Seconds(0.5f);
        var level = LevelHandler.Current!;
        level.GetComponent<CurrencyEarner>()!.Earn(); // what the star pays: 10
        level.Win();

        var win = w.WaitFor<WinPopup>();
        Assert.Equal(14, win.Reward!.Count);
        Assert.Equal(239, Currency().Count);
        Assert.Equal(14, w.Report.Levels.List[0].CoinsEarned);
        Assert.Empty(w.Log.Errors);
    }

    private static Quillmoor.Meta.Runtime.Economic.Currencies.Currency Currency() =>
        Scenes.FindFirst<InGameEarnedCurrency>()!.ObservedCurrency!;

    [Fact]
    public void TheLosePopup_NamesTheCause_AndAfterTwoLossesInARow_TheHintShowsOnTheStartPopupAndAtTheTop_UntilAWin()
    {
        using var w = new StartWorld(licenceAccepted: true);
        var start = w.WaitFor<StartGamePopup>();
        Assert.Equal("", start.Hint);
        var hint = LevelHandler.Current!.Hint;
        Assert.NotEqual("", hint);

        // First loss: the cause is named, no hint yet.
        var lose = LoseOnce(w, "The bar hit you!");
        Assert.Equal("The bar hit you!", lose.Reason);
        var reasonLine = Texts(lose, includeInactive: true).Single(static t => t.SceneObject.Name == "Reason");
        Assert.True(reasonLine.SceneObject.ActiveInHierarchy);
        Assert.Equal("The bar hit you!", reasonLine.Content);
        Assert.Contains(Texts(lose), static t => t.Content == "Oops!"); // the popup keeps its text
        lose.RestartLevel();
        Assert.Equal("", w.WaitFor<StartGamePopup>().Hint);
        Assert.Equal(1, LevelHandler.Current!.LossesInARow);

        // Second loss in a row: the hint, on the start popup in place of its advice and above the level in play.
        LoseOnce(w, "The bar hit you!").RestartLevel();
        start = w.WaitFor<StartGamePopup>();
        Assert.Equal(hint, start.Hint);
        var panel = Texts(start).Single(t => t.Content == hint);
        Assert.True(panel.SceneObject.ActiveInHierarchy);
        Assert.DoesNotContain(Texts(start), static t => t.Content.StartsWith("Drag the joints", StringComparison.Ordinal));
        start.Close();
        w.Seconds(0.5f);
        var line = Scenes.FindFirst<LevelHintLine>()!;
        Assert.Equal(hint, line.Shown);
        Assert.Contains(Texts(line), t => t.Content == hint);

        // A win ends the row: the hint goes, and the next start shows the advice again.
        LevelHandler.Current!.Win();
        Assert.Equal("", line.Shown);
        w.WaitFor<WinPopup>().RestartLevel();
        Assert.Equal("", w.WaitFor<StartGamePopup>().Hint);
        Assert.Equal(0, LevelHandler.Current!.LossesInARow);

        Assert.Equal(["lost", "lost", "won", ""], w.Report.Levels.List.Select(static l => l.Outcome));
        Assert.Equal(["The bar hit you!", "The bar hit you!", null, null], w.Report.Levels.List.Select(static l => l.LoseReason));
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void LossesInARow_BelongToOneLevel_AndALossWithoutAReason_ShowsNoReasonLine()
    {
        using var w = new StartWorld(licenceAccepted: true, beforeStart: static engine =>
        {
            // Two losses in a row stored for another level count nothing here.
            engine.Preferences.SetString(LevelHandler.LossesLevelKey, "Elsewhere");
            engine.Preferences.SetInt(LevelHandler.LossesInARowKey, 2);
        });
        Assert.Equal("", w.WaitFor<StartGamePopup>().Hint);
        Assert.Equal(0, LevelHandler.Current!.LossesInARow);

        w.Top!.Close();
        w.Seconds(0.5f);
        LevelHandler.Current!.Lose();
        var lose = w.WaitFor<LosePopup>();
        Assert.Equal("", lose.Reason);
        Assert.DoesNotContain(Texts(lose), static t => t.SceneObject.Name == "Reason");
        Assert.Equal(1, LevelHandler.Current!.LossesInARow);
        Assert.Equal("", w.Report.Levels.List[0].LoseReason);
    }

    private static List<Text> Texts(Component of, bool includeInactive = false)
    {
        var texts = new List<Text>();
        of.SceneObject.GetComponentsInChildren(texts, includeInactive);
        return texts;
    }

    private static LosePopup LoseOnce(StartWorld w, string reason)
    {
        w.Top!.Close();
        w.Seconds(0.5f);
        var level = LevelHandler.Current!;
        Assert.True(level.IsPlaying);
        level.Lose(reason);
        level.Lose("A second call changes nothing");
        return w.WaitFor<LosePopup>();
    }
}
