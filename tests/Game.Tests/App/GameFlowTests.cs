/*
 * Plays whole games headless and judges them by the JSON report each run writes. Play starts a run
 * through AppRun and returns its result with the parsed report, from which Popups and Won take the
 * popup names in order and the indices of the levels won. Calls of Play within one test share a
 * data folder and a clock, so a later run goes on from what the earlier one stored, and the order
 * of the calls matters.
 */
using System.Text.Json;
using Core.Meta;

namespace Brelt.Game.Tests.App;

/// <summary>The whole game headless over the shipped assets: a first start on a fresh data folder, and the one after it.</summary>
public sealed class GameFlowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so stored progress never passes from one test to
    /// another.
    /// </summary>
    private readonly AppRun _app = new();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Every call writes to the same report path, so the report is read before the next run
    /// replaces it.
    /// </summary>
    private (AppRun.Result Run, JsonElement Report) Play(params string[] args)
    {
        var report = Path.Combine(_app.Root, "report.json");
        var run = _app.Run(["--headless", "--report", report, .. args]);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        // An element dies with its document, which is disposed on return; the clone outlives it.
        return (run, doc.RootElement.Clone());
    }

    private static string[] Popups(JsonElement report) =>
        report.GetProperty("popupsOpened").EnumerateArray().Select(static p => p.GetString()!).ToArray();

    /// <summary>
    /// The list also holds levels that were lost or not finished, hence the filter on the outcome.
    /// </summary>
    private static int[] Won(JsonElement report) =>
        report.GetProperty("levels").GetProperty("list").EnumerateArray()
            .Where(static l => l.GetProperty("outcome").GetString() == "won")
            .Select(static l => l.GetProperty("index").GetInt32()).ToArray();

    [Fact]
    public void AFirstStart_GoesThroughTheLicenceAndThreeLevels_AndTheNextStartGoesOnFromTheFourthWithoutIt()
    {
        var (first, report) = Play("--autoplay", "--levels", "3");

        Assert.True(first.Exit == 0, first.ToString());
        Assert.Empty(first.Errors);
        Assert.Equal([0, 1, 2], Won(report));
        // Two popups of the first start, then a start and a win for each of three levels: 2 + 3 *
        // 2 = 8. What opens after the third win is not checked.
        Assert.Equal(["LicensePopup", "StickyFactorPopup", "StartGamePopup", "WinPopup", "StartGamePopup", "WinPopup", "StartGamePopup", "WinPopup"],
            Popups(report).Take(8));
        // Indices count from 0, so after wins at 0, 1 and 2 the stored index 3 is the fourth
        // level.
        Assert.Equal(3, report.GetProperty("levelIndexAtExit").GetInt32());
        // The win popups showed what each level paid, not the daily reward taken before the first.
        var list = report.GetProperty("levels").GetProperty("list").EnumerateArray().Take(3).ToList();
        Assert.Equal(["Reach", "Stretch"], list.Take(2).Select(static l => l.GetProperty("template").GetString()));
        var earned = list.Select(static l => l.GetProperty("coinsEarned").GetInt32()).ToArray();
        Assert.Equal([10, 15], earned.Take(2));
        // What the balance holds beyond the three levels' pay must be the daily reward.
        var daily = report.GetProperty("currencies").GetProperty("Coins").GetInt32() - earned.Sum();
        Assert.True(daily > 0, $"the daily reward was {daily}");

        var (second, again) = Play("--autoplay", "--levels", "1");

        Assert.True(second.Exit == 0, second.ToString());
        Assert.Equal(3, again.GetProperty("levelIndexAtStart").GetInt32());
        Assert.Equal([3], Won(again));
        Assert.DoesNotContain("LicensePopup", Popups(again));
        Assert.DoesNotContain("StickyFactorPopup", Popups(again)); // taken today already
        Assert.Equal("StartGamePopup", Popups(again)[0]);
    }

    /// <summary>
    /// The popup list is compared whole: the second StartGamePopup is the restart. The index stays
    /// at 2, and coinsEarned is null, not 0, for a loss.
    /// </summary>
    [Fact]
    public void ALostLevel_LeadsToTheLosePopup_WhoseRestartBuildsTheSameLevelAgain()
    {
        var (run, report) = Play("--level", "2", "--autoplay", "lose", "--levels", "1");

        Assert.True(run.Exit == 0, run.ToString());
        Assert.Equal(["LicensePopup", "StickyFactorPopup", "StartGamePopup", "LosePopup", "StartGamePopup"], Popups(report));
        Assert.Equal(2, report.GetProperty("levelIndexAtExit").GetInt32());
        var lost = report.GetProperty("levels").GetProperty("list")[0];
        Assert.Equal("The dog bit you!", lost.GetProperty("loseReason").GetString());
        Assert.Equal(JsonValueKind.Null, lost.GetProperty("coinsEarned").ValueKind);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void TheDailyReward_ShowsOnAFirstStart_NotAgainThatDay_AndAgainOnTheNextDay_WithTheNextDaysCoins()
    {
        var days = new List<(string[] Popups, int Coins)>();
        // Hours added before each run. From 9:30 the second run falls at 5:30 the next morning and
        // the third at 10:30, about 20 and 25 hours after the first: midnight alone does not bring
        // the reward back.
        foreach (var hours in new[] { 0, 20, 5 })
        {
            _app.Clock.Now = _app.Clock.Now.AddHours(hours).AddSeconds(hours == 0 ? 0 : 1);
            var (run, report) = Play("--autoplay", "--levels", "1");
            Assert.True(run.Exit == 0, run.ToString());
            Assert.Empty(run.Errors);
            days.Add((Popups(report), report.GetProperty("currencies").GetProperty("Coins").GetInt32()));
        }

        Assert.Equal([1, 0, 1], days.Select(static d => d.Popups.Count(static p => p == "StickyFactorPopup")));
        Assert.Equal("StartGamePopup", days[1].Popups[0]);
        Assert.Equal("StickyFactorPopup", days[2].Popups[0]);
        // JsonDocument refuses comments by default, so lines beginning with "//" are dropped
        // first; an indented comment would still break the parse.
        var config = string.Join("\n", File.ReadLines(Path.Combine(_app.Assets, "Configs", "MetaGameConfig.json")).Where(static l => !l.StartsWith("//", StringComparison.Ordinal)));
        using var doc = JsonDocument.Parse(config);
        var amounts = doc.RootElement.GetProperty("Rewards").GetProperty("_rewards").EnumerateArray().Select(static r => r.GetProperty("Count").GetInt32()).ToArray();
        // Each run also plays a level, which earns coins of its own.
        Assert.InRange(days[0].Coins, amounts[0], int.MaxValue);
        // The balance carries over between runs, so the difference is what the third run added:
        // the second reward plus a level's pay, hence only a lower bound.
        Assert.InRange(days[2].Coins - days[1].Coins, amounts[1], int.MaxValue);
    }

    /// <summary>
    /// Without --start-now, the StartGame event can come only after the popup is answered.
    /// </summary>
    [Fact]
    public void ALevelTemplatePlayedAlone_WaitsOnTheStartPopup_WhichTheAutoplayPlayerTaps()
    {
        var (run, report) = Play("--level-template", "Reach", "--autoplay");

        Assert.True(run.Exit == 0, run.ToString());
        Assert.Equal(["StartGame", "OnWin"], report.GetProperty("events").EnumerateArray().Select(static e => e.GetString()));
        Assert.Empty(run.Errors);
    }
}
