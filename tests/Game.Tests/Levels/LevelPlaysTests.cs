/*
 * Runs the whole game through Launcher for each shipped level and outcome, then judges it by exit
 * code, log and JSON report. Plays builds the theory rows from the files in the levels folder,
 * asking HasLosingPlay whether a level gets a second row. The test itself passes the outcome to
 * the autoplay and expects the report to show just that result.
 */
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

    /// <summary>
    /// xUnit creates a new instance for each row, so each play has its own folder for report and
    /// data, which Dispose removes.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("brelt-levels-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string, string> Plays()
    {
        var plays = new TheoryData<string, string>();
        foreach (var file in Directory.EnumerateFiles(LevelsFolder, "*.json").Order(StringComparer.Ordinal))
        {
            // Only the last extension is cut, so "Sandbox.solution.json" becomes
            // "Sandbox.solution" and is skipped as a level below.
            var name = Path.GetFileNameWithoutExtension(file);
            if (name.EndsWith(".solution", StringComparison.Ordinal))
                continue;
            // Added without looking for a solution file, so that a level lacking one shows up as a
            // failing row instead of being left out.
            plays.Add(name, "win");
            var solution = Path.Combine(LevelsFolder, name + ".solution.json");
            if (File.Exists(solution) && HasLosingPlay(solution))
                plays.Add(name, "lose");
        }
        return plays;
    }

    private static bool HasLosingPlay(string solution)
    {
        // Solution files may hold comments and trailing commas, which the parser rejects by
        // default.
        using var doc = JsonDocument.Parse(File.ReadAllText(solution), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // Only the presence of the property counts; its content is not looked at.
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
            // Copied while the capture is still open, for use after it is disposed.
            log = capture.Entries.ToList();
        }

        var errors = log.Where(static e => e.Level == LogLevel.Error).Select(static e => e.Message).ToList();
        // Comes before the other checks since its message carries the error output and logged
        // errors, and the report may not exist after a failed run.
        Assert.True(exit == 0, $"{level} ({outcome}) exited {exit}:\n{error}\n{string.Join("\n", errors)}");
        Assert.Empty(errors);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var levels = doc.RootElement.GetProperty("levels");
        // Both counts are checked, so a run that won once and also lost once fails for either
        // outcome.
        Assert.Equal(outcome == "win" ? 1 : 0, levels.GetProperty("won").GetInt32());
        Assert.Equal(outcome == "lose" ? 1 : 0, levels.GetProperty("lost").GetInt32());
        var events = doc.RootElement.GetProperty("events").EnumerateArray().Select(static e => e.GetString()).ToList();
        Assert.Contains(outcome == "win" ? "OnWin" : "OnFail", events);
    }
}
