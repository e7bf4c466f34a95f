using System.Text.Json;
using Brelt.App;
using Brelt.Engine;

namespace Brelt.Game.Tests.Levels;

/// <summary>
/// Every shipped level is played headless from its solution, the way `--level-template NAME --start-now --autoplay`
/// plays it: its winning play must win and, where it has one, its losing play must lose, each within the run's minute
/// of game time. A level without a solution, or whose play misses its outcome, fails here. Each play is also made
/// a quarter second early and late and with every point of every drag 15 px off in each direction, as a person's
/// hand would be: a level that needs the script's exact moment or pixel is not fair, and is retuned, not this test.
/// A level left alone stays in play for its first seconds, and every listed level is won from its start popup too.
/// </summary>
public sealed class LevelPlaysTests : IDisposable
{
    /// <summary>How far off a person's play may be: in time (seconds) and on screen (pixels of the 540 x 960 window).</summary>
    public const float TimeMargin = 0.25f, PixelMargin = 15f;

    /// <summary>The play as written, then each way off, by its command line.</summary>
    private static readonly (string Name, string[] Args)[] Variants =
    [
        ("as written", []),
        ($"{TimeMargin} s early", ["--autoplay-shift", F(-TimeMargin)]),
        ($"{TimeMargin} s late", ["--autoplay-shift", F(TimeMargin)]),
        ($"{PixelMargin} px up", ["--autoplay-nudge", $"0,{F(-PixelMargin)}"]),
        ($"{PixelMargin} px down", ["--autoplay-nudge", $"0,{F(PixelMargin)}"]),
        ($"{PixelMargin} px left", ["--autoplay-nudge", $"{F(-PixelMargin)},0"]),
        ($"{PixelMargin} px right", ["--autoplay-nudge", $"{F(PixelMargin)},0"]),
    ];

    private static string F(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// xUnit creates a new instance for each row, so each play has its own folder for report and
    /// data, which Dispose removes.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("brelt-levels-").FullName;

    /// <summary>What the lose popup of each level's losing play says: the cause that play meets.</summary>
    private static readonly Dictionary<string, string> LoseReasons = new()
    {
        ["Stretch"] = "The bar hit you!",
        ["FirstSlipper"] = "The dog bit you!",
        ["Guarded"] = "The dog bit you!",
        ["Snap"] = "The dog bit you!",
        ["TwoFlies"] = "A fly got away!",
        ["FirstBite"] = "It got away!",
        ["TwoAtOnce"] = "Only one eaten: bite both at once!",
        ["Runner"] = "It got away!",
        ["QuickDraw"] = "The shot missed!",
        ["ThreeInARow"] = "One got away!",
        ["LinedUp"] = "Only one down: wait till they line up!",
        ["Duel"] = "The blade got you!",
        ["Shield"] = "The blade got you!",
        ["Cake"] = "You squashed the cake!",
        ["DinnerGuest"] = "The dog bit you!",
        ["TwoSwordsmen"] = "The blade got you!",
        ["Gate"] = "The beam got you!",
        ["Lever"] = "The door got you!",
        ["Treats"] = "The bomb got you!",
        ["TwoDogs"] = "The dog bit you!",
        ["TopShelf"] = "The shelf shook and woke the dog!",
    };

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string, string, string> Plays()
    {
        var plays = new TheoryData<string, string, string>();
        foreach (var (name, outcome) in ShippedLevels.Plays())
            foreach (var (variant, _) in Variants)
                plays.Add(name, outcome, variant);
        return plays;
    }

    /// <summary>Seconds a level left alone must stay in play: a newcomer needs them to see what the level asks.</summary>
    public const float UntouchedSeconds = 5f;

    public static TheoryData<string> Levels() => new(ShippedLevels.Names());

    [Theory]
    [MemberData(nameof(Levels))]
    public void ALevelLeftAlone_IsNotLost_BeforeANewcomerHasSeenWhatItAsks(string level)
    {
        var report = Path.Combine(_dir, "report.json");
        var frames = ((int)(UntouchedSeconds * 60)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var exit = Launcher.Run(["--headless", "--level-template", level, "--start-now", "--frames", frames, "--report", report, "--data-dir", _dir], new StringWriter(), new StringWriter());

        Assert.Equal(0, exit);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var levels = doc.RootElement.GetProperty("levels");
        Assert.Equal(0, levels.GetProperty("lost").GetInt32());
        Assert.Equal(0, levels.GetProperty("won").GetInt32());
    }

    /// <summary>
    /// Nothing wins a level but the player: left alone for the run's 40 s of game time, no level is won (two flies
    /// that brushed past each other once counted as both swatted).
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void ALevelLeftAlone_IsNeverWon(string level)
    {
        var report = Path.Combine(_dir, "report.json");
        var exit = Launcher.Run(["--headless", "--level-template", level, "--start-now", "--frames", "2400", "--report", report, "--data-dir", _dir], new StringWriter(), new StringWriter());

        Assert.Equal(0, exit);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(0, doc.RootElement.GetProperty("levels").GetProperty("won").GetInt32());
    }

    /// <summary>The index of every level in the level list, tutorials first.</summary>
    public static TheoryData<int> ListedLevels() => new(Enumerable.Range(0, ShippedLevels.ListedCount()));

    /// <summary>
    /// The same winning play, in the game as a person meets it: the level built behind the splash, the start popup
    /// tapped. A level whose motion runs from its build rather than its start would meet the play at another moment
    /// for every time the popup stayed up.
    /// </summary>
    [Theory]
    [MemberData(nameof(ListedLevels))]
    public void EveryListedLevel_IsWonByItsSolution_AlsoWhenStartedFromItsStartPopup(int index)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int exit;
        List<LogEntry> log;
        using (var capture = Log.Capture())
        {
            exit = Launcher.Run(["--headless", "--autoplay", "win", "--level", index.ToString(System.Globalization.CultureInfo.InvariantCulture), "--levels", "1", "--data-dir", _dir], output, error);
            log = capture.Entries.ToList();
        }

        Assert.True(exit == 0, $"level {index} exited {exit}:\n{error}\n{string.Join("\n", log)}");
    }

    [Theory]
    [MemberData(nameof(Plays))]
    public void TheLevelsSolution_EndsItWithItsOutcome_AlsoPlayedALittleOff(string level, string outcome, string variant)
    {
        var report = Path.Combine(_dir, "report.json");
        var output = new StringWriter();
        var error = new StringWriter();
        var off = Variants.Single(v => v.Name == variant).Args;
        int exit;
        List<LogEntry> log;
        using (var capture = Log.Capture())
        {
            exit = Launcher.Run(["--headless", "--level-template", level, "--start-now", "--autoplay", outcome, .. off, "--report", report, "--data-dir", _dir], output, error);
            log = capture.Entries.ToList();
        }

        var errors = log.Where(static e => e.Level == LogLevel.Error).Select(static e => e.Message).ToList();
        Assert.True(exit == 0, $"{level} ({outcome}, {variant}) exited {exit}:\n{error}\n{string.Join("\n", errors)}");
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
    [InlineData("FirstBite", "It got away!")]
    [InlineData("TwoAtOnce", "It got away!")] // no bite at all, where the losing play bites one
    [InlineData("Runner", "It got away!")]
    [InlineData("QuickDraw", "It got away!")] // never drawn, where the losing play misses
    [InlineData("ThreeInARow", "One got away!")] // no bite at all, where the losing play bites one
    [InlineData("LinedUp", "They got away!")] // never drawn, where the losing play shoots one
    public void AnEatingLevelLeftAlone_IsLostBecauseTheEnemyGotAway(string level, string reason)
    {
        var report = Path.Combine(_dir, "report.json");
        var exit = Launcher.Run(["--headless", "--level-template", level, "--start-now", "--frames", "2400", "--report", report, "--data-dir", _dir], new StringWriter(), new StringWriter());

        Assert.Equal(0, exit);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var entry = doc.RootElement.GetProperty("levels").GetProperty("list")[0];
        Assert.Equal("lost", entry.GetProperty("outcome").GetString());
        Assert.Equal(reason, entry.GetProperty("loseReason").GetString());
    }
}
