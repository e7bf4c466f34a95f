using Brelt.App;
using Brelt.Engine;
using Brelt.Engine.Physics;

namespace Brelt.Game.Tests.Levels;

/// <summary>
/// Skipping the physics step while nothing can move must not change a single call: every shipped level's winning
/// and losing play, and a stretch of it left alone, run with and without the skip give the same contact and trigger
/// calls, step by step, with the same points.
/// </summary>
public sealed class IdleStepTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brelt-idle-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string, string> Plays()
    {
        var plays = new TheoryData<string, string>();
        foreach (var (level, outcome) in ShippedLevels.Plays())
            plays.Add(level, outcome);
        foreach (var level in ShippedLevels.Names())
            plays.Add(level, "alone");
        return plays;
    }

    [Theory]
    [MemberData(nameof(Plays))]
    public void APlay_MakesTheSameCalls_WithAndWithoutTheIdleSkip(string level, string play)
    {
        var full = Run(level, play, skip: false);
        var skipping = Run(level, play, skip: true);

        Assert.Equal(0, full.SkippedSteps);
        for (var i = 0; i < Math.Min(full.Calls.Count, skipping.Calls.Count); i++)
            Assert.True(full.Calls[i] == skipping.Calls[i], $"{level} ({play}), call {i}: '{full.Calls[i]}' without the skip, '{skipping.Calls[i]}' with it");
        Assert.Equal(full.Calls.Count, skipping.Calls.Count);
    }

    [Fact]
    public void ALevelLeftAlone_SkipsItsIdleSteps_AndKeepsItsStays()
    {
        var trace = Run("Sandbox", "alone", skip: true);

        Assert.True(trace.SkippedSteps > 300, $"only {trace.SkippedSteps} of 900 steps skipped");
        Assert.Contains(trace.Calls, static c => c.Contains(" TriggerStay ") || c.Contains(" ContactStay "));
    }

    private PhysicsTrace Run(string level, string play, bool skip)
    {
        var trace = new PhysicsTrace(skip);
        PhysicsSystem.ThreadTrace = trace;
        try
        {
            string[] how = play == "alone" ? ["--frames", "900"] : ["--autoplay", play];
            var exit = Launcher.Run(["--headless", "--level-template", level, "--start-now", .. how, "--data-dir", Path.Combine(_dir, skip ? "skip" : "full")],
                new StringWriter(), new StringWriter());
            Assert.Equal(0, exit);
        }
        finally
        {
            PhysicsSystem.ThreadTrace = null;
        }
        return trace;
    }
}
