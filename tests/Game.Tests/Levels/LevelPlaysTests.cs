using System.Text.Json;
using Brelt.App;
using Brelt.Engine;

namespace Brelt.Game.Tests.Levels;

/// <summary>
/// Every shipped level is played headless from its solution, the way `--level-template NAME --start-now --autoplay`
/// plays it: its winning play must win and, where it has one, its losing play must lose, each within the run's minute
/// of game time. A level without a solution, or whose play misses its outcome, fails here.
/// </summary>
public sealed class LevelPlaysTests : IDisposable
{
    private static readonly string LevelsFolder = Path.Combine(AppContext.BaseDirectory, "assets", "Levels");

    private readonly string _dir = Directory.CreateTempSubdirectory("brelt-levels-").FullName;

    /// <summary>What the lose popup of each level's losing play says: the cause that play meets.</summary>
    private static readonly Dictionary<string, string> LoseReasons = new()
    {
        ["Stretch"] = "The bar hit you!",
        ["FirstSlipper"] = "The dog bit you!",
        ["Guarded"] = "The dog bit you!",
        ["Snap"] = "The dog bit you!",
        ["FirstBite"] = "It got away!",
        ["TwoAtOnce"] = "Only one eaten: bite both at once!",
        ["Runner"] = "It got away!",
        ["QuickDraw"] = "The shot missed!",
        ["Duel"] = "The blade got you!",
        ["Shield"] = "The blade got you!",
        ["DinnerGuest"] = "The dog bit you!",
        ["Gate"] = "The beam got you!",
        ["Treats"] = "The bomb got you!",
    };

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string, string> Plays()
    {
        var plays = new TheoryData<string, string>();
        foreach (var file in Directory.EnumerateFiles(LevelsFolder, "*.json").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (name.EndsWith(".solution", StringComparison.Ordinal))
                continue;
            plays.Add(name, "win");
            var solution = Path.Combine(LevelsFolder, name + ".solution.json");
            if (File.Exists(solution) && HasLosingPlay(solution))
                plays.Add(name, "lose");
        }
        return plays;
    }

    private static bool HasLosingPlay(string solution)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(solution), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        return doc.RootElement.TryGetProperty("lose", out _);
    }

    [Theory]
    [MemberData(nameof(Plays))]
    public void TheLevelsSolution_EndsItWithItsOutcome(string level, string outcome)
    {
        var report = Path.Combine(_dir, "report.json");
        var output = new StringWriter();
        var error = new StringWriter();
        int exit;
        List<LogEntry> log;
        using (var capture = Log.Capture())
        {
            exit = Launcher.Run(["--headless", "--level-template", level, "--start-now", "--autoplay", outcome, "--report", report, "--data-dir", _dir], output, error);
            log = capture.Entries.ToList();
        }

        var errors = log.Where(static e => e.Level == LogLevel.Error).Select(static e => e.Message).ToList();
        Assert.True(exit == 0, $"{level} ({outcome}) exited {exit}:\n{error}\n{string.Join("\n", errors)}");
        Assert.Empty(errors);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var levels = doc.RootElement.GetProperty("levels");
        Assert.Equal(outcome == "win" ? 1 : 0, levels.GetProperty("won").GetInt32());
        Assert.Equal(outcome == "lose" ? 1 : 0, levels.GetProperty("lost").GetInt32());
        var events = doc.RootElement.GetProperty("events").EnumerateArray().Select(static e => e.GetString()).ToList();
        Assert.Contains(outcome == "win" ? "OnWin" : "OnFail", events);
        var entry = levels.GetProperty("list")[0];
        if (outcome == "win")
        {
            Assert.True(entry.GetProperty("coinsEarned").GetInt32() > 0, $"{level}: its win earned no coins");
            Assert.Equal(JsonValueKind.Null, entry.GetProperty("loseReason").ValueKind);
        }
        else
        {
            Assert.True(LoseReasons.TryGetValue(level, out var reason), $"{level} can be lost: give its expected reason here");
            Assert.Equal(reason, entry.GetProperty("loseReason").GetString());
            Assert.Equal(JsonValueKind.Null, entry.GetProperty("coinsEarned").ValueKind);
        }
    }

    /// <summary>The eating levels left untouched are lost another way than their losing play: the enemy walks off.</summary>
    [Theory]
    [InlineData("FirstBite")]
    [InlineData("TwoAtOnce")] // no bite at all, where the losing play bites one
    [InlineData("Runner")]
    [InlineData("QuickDraw")] // never drawn, where the losing play misses
    public void AnEatingLevelLeftAlone_IsLostBecauseTheEnemyGotAway(string level)
    {
        var report = Path.Combine(_dir, "report.json");
        var exit = Launcher.Run(["--headless", "--level-template", level, "--start-now", "--frames", "2400", "--report", report, "--data-dir", _dir], new StringWriter(), new StringWriter());

        Assert.Equal(0, exit);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var entry = doc.RootElement.GetProperty("levels").GetProperty("list")[0];
        Assert.Equal("lost", entry.GetProperty("outcome").GetString());
        Assert.Equal("It got away!", entry.GetProperty("loseReason").GetString());
    }
}
