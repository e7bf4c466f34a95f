using System.Globalization;
using System.Text;
using Brelt.App;
using Brelt.App.Autoplay;
using Brelt.Engine;

namespace Brelt.Game.Tests.App;

/// <summary>
/// A play recorded while an input script drives the pointer headless, written into the level's solution file, and
/// played again by the autoplay: it ends the same way in the same frame. The win and the loss go into one file, each
/// run replacing only its own list.
/// </summary>
public sealed class RecordSolutionTests
{
    private const string Level = "FirstSlipper";

    /// <summary>A hand's drag with a turn and a change of speed: world points and the seconds to reach each.</summary>
    private static string Script(params (float X, float Y, float Seconds)[] legs)
    {
        var events = new StringBuilder("""{ "events": [ { "time": 0.5, "type": "press", "world": [0.5, 0.1, 0] }""");
        var t = 0.5;
        (float X, float Y) at = (0.5f, 0.1f);
        foreach (var (x, y, seconds) in legs)
        {
            // A move every 1/30 s: the pointer stands still between them for a frame, as a slow hand does.
            var steps = (int)Math.Ceiling(seconds * 30);
            for (var i = 1; i <= steps; i++)
            {
                var f = (float)i / steps;
                events.Append(CultureInfo.InvariantCulture, $$""", { "time": {{t + seconds * f:0.####}}, "type": "move", "world": [{{at.X + (x - at.X) * f:0.####}}, {{at.Y + (y - at.Y) * f:0.####}}, 0] }""");
            }
            t += seconds;
            at = (x, y);
        }
        events.Append(CultureInfo.InvariantCulture, $$""", { "time": {{t + 0.3:0.####}}, "type": "release" } ] }""");
        return events.ToString();
    }

    /// <summary>Plays the level once headless at 1/60 s frames; the frame it ended in and how.</summary>
    private static (int EndFrame, string Outcome, int Exit) Play(AppRun app, CommandLine options, string level = Level)
    {
        using var log = Log.Capture();
        options = options with { Headless = true, LevelTemplate = level, StartNow = true };
        var runner = new GameRunner(options, log) { AssetsPath = app.Assets };
        using var host = new HeadlessHost(1f / 60f, GameRunner.EngineOptionsFor(options, app.Assets));
        using var session = runner.SetUp(host.Engine)!;
        var end = -1;
        for (var frame = 1; frame <= 60 * 20 && end < 0; frame++)
        {
            host.Step();
            if (session.Ended)
                end = frame;
        }
        host.RunFrames(90);
        Assert.DoesNotContain(log.Errors, static e => true);
        return (end, session.Outcome, runner.Report.Recorded?.Member is null ? 1 : 0);
    }

    [Fact]
    public void ARecordedWinAndLoss_ReplayAsRecorded_IntoOneFile()
    {
        using var app = new AppRun();
        var solution = Path.Combine(app.Assets, "Levels", Level + ".solution.json");
        var shipped = File.ReadAllText(solution);
        // Up and left with a turn, slowly at the end; and a quick reach into the sleeping dog's mouth.
        (string Member, string Outcome, string Script)[] plays =
        [
            ("win", "won", Script((0.1f, 0.7f, 0.3f), (-0.95f, 1.45f, 0.8f))),
            ("lose", "lost", Script((0.6f, 1.0f, 0.2f), (0.9f, 1.7f, 0.5f))),
        ];
        var recorded = new List<(string Member, string Outcome, int EndFrame)>();
        foreach (var (member, outcome, script) in plays)
        {
            var scriptPath = Path.Combine(app.Root, member + ".input.json");
            File.WriteAllText(scriptPath, script);
            var (end, got, written) = Play(app, new CommandLine { InputScript = scriptPath, RecordSolution = solution, RecordOutcome = member });
            Assert.Equal((outcome, 0), (got, written));
            recorded.Add((member, outcome, end));
        }

        var text = File.ReadAllText(solution);
        // The file's own comment stays; the lists are the recorded paths now.
        Assert.StartsWith(shipped[..shipped.IndexOf('\n')], text);
        Assert.Equal(2, text.Split("\"path\"").Length - 1);
        foreach (var (member, outcome, end) in recorded)
        {
            var (replayEnd, got, _) = Play(app, new CommandLine { Autoplay = member });
            Assert.Equal(outcome, got);
            Assert.InRange(replayEnd, end - 1, end + 1);
        }
    }

    [Fact]
    public void APressHeldWhenTheLevelEnds_IsHeldOnPastTheEnd_SoAPlayAMomentEarlyStillWaitsForTheEvent()
    {
        using var app = new AppRun();
        var solution = Path.Combine(app.Assets, "Levels", "DinnerGuest.solution.json");
        // The slipper taken, then the hand held up in the fly's path until the fly comes into it.
        File.WriteAllText(solution, """
            { "win": [
                { "wait": 0.5 },
                { "drag": "Hand", "to": [-0.95, 1.45, 0], "duration": 0.9, "hold": 0.3 },
                { "wait": 1.5 },
                { "drag": "Hand", "to": [-0.3, 2.5, 0], "duration": 0.8, "hold": 15 }
            ] }
            """);
        var (end, outcome, written) = Play(app, new CommandLine { Autoplay = "win", RecordSolution = solution, RecordOutcome = "win" }, "DinnerGuest");
        Assert.Equal(("won", 0), (outcome, written));

        var (replayEnd, replayed, _) = Play(app, new CommandLine { Autoplay = "win" }, "DinnerGuest");
        var (_, early, _) = Play(app, new CommandLine { Autoplay = "win", AutoplayOffset = new PlayOffset(-0.25f, default) }, "DinnerGuest");

        Assert.Equal("won", replayed);
        Assert.InRange(replayEnd, end - 1, end + 1);
        // Let go at the end, the hand would glide back before the fly comes, and the level would never end.
        Assert.Equal("won", early);
    }
}
