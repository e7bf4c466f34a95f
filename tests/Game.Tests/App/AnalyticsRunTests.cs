/*
 * Plays two levels per run through AppRun and compares the analytics events found in the JSON
 * report with those in the event log. Both runs of the test share one data folder, so the second
 * goes on at level 3 and the log ends up with the events of both.
 */
using System.Text.Json;
using Brelt.Engine.Platform;
using Brelt.Engine.Storage;

namespace Brelt.Game.Tests.App;

/// <summary>What a run of the game sends to the stand-in platform services: in its report, and in the event log of its data folder.</summary>
public sealed class AnalyticsRunTests : IDisposable
{
    private readonly AppRun _app = new();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Each run writes to the same report path, so its events are read out before the next run. The
    /// exit code is checked first, so that a failed run shows its output instead of a file error.
    /// </summary>
    private string[] Sent()
    {
        var report = Path.Combine(_app.Root, "report.json");
        var run = _app.Run("--headless", "--autoplay", "--levels", "2", "--report", report);
        Assert.True(run.Exit == 0, run.ToString());
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        return doc.RootElement.GetProperty("analytics").EnumerateArray()
            .Select(static e => e.GetProperty("kind").GetString() + " " + e.GetProperty("id").GetString()).ToArray();
    }

    [Fact]
    public void TheReportAndTheEventLog_HoldTheActivationAndTheCourseOfTheLevels_AndTheLogGrowsOverRuns()
    {
        var first = Sent();
        var second = Sent();

        // First-session events, marked FTUE, are left out of this comparison but count in the one
        // with the log below.
        Assert.Equal(["activation app", "design Level:Start:1", "design Level:Win:1", "design Level:Start:2", "design Level:Win:2"],
            first.Where(static s => !s.Contains("FTUE")));
        Assert.Equal("design Level:Start:3", second.First(static s => s.StartsWith("design Level:")));
        // The log holds one JSON object per line, so each line is parsed on its own.
        var logged = File.ReadAllLines(Path.Combine(_app.DataDir, DeviceServices.EventLogFileName))
            .Select(static l => JsonDocument.Parse(l).RootElement)
            .Select(static e => e.GetProperty("kind").GetString() + " " + e.GetProperty("id").GetString());
        Assert.Equal(first.Concat(second), logged);

        using var store = SqlitePreferenceStore.OpenIn(_app.DataDir);
        Assert.True(store.GetFloat("Analytics.FTUE.Time") > 0f, "the first-session time was not stored on quit");
    }
}
