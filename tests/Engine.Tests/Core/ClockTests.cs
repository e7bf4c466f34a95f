/*
 * Checks how frame time becomes scaled time and physics steps, from the bare FixedStepper up to an
 * engine stepped by TestScene. Clock reads the running engine's time, so the engine tests make a
 * scene first, then change settings, then step. A default step is 1/60 s, which makes 60 steps one
 * real second and the expected values easy to work out.
 */
using Brelt.Engine.Timing;

namespace Brelt.Engine.Tests.Core;

public sealed class ClockTests
{
    /// <summary>
    /// A 1.0 s frame holds 60 steps but gives only 8, and the next 1/60 s frame gives 1, so time
    /// beyond the limit is dropped rather than caught up. Zero and negative deltas give no step.
    /// </summary>
    [Theory]
    // frame deltas in, steps out per frame (step 1/60, at most 8 steps a frame)
    [InlineData(new[] { 1 / 60.0, 1 / 60.0, 1 / 60.0 }, new[] { 1, 1, 1 })]
    [InlineData(new[] { 1 / 120.0, 1 / 120.0, 1 / 120.0, 1 / 120.0 }, new[] { 0, 1, 0, 1 })]
    [InlineData(new[] { 1 / 30.0 }, new[] { 2 })]
    [InlineData(new[] { 0.0, -1.0 }, new[] { 0, 0 })]
    [InlineData(new[] { 1.0, 1 / 60.0 }, new[] { 8, 1 })]
    public void FixedStepper_TurnsFrameTimeIntoWholeSteps(double[] deltas, int[] expected)
    {
        var stepper = new FixedStepper(8);
        var steps = deltas.Select(d => stepper.Advance(d, 1 / 60.0)).ToArray();
        Assert.Equal(expected, steps);
    }

    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 30)]
    [InlineData(0f, 0)]
    public void PhysicsSteps_FollowScaledTime(float timeScale, int expectedSteps)
    {
        using var t = new TestScene();
        Clock.TimeScale = timeScale;
        var steps = 0;
        for (var i = 0; i < 60; i++)
        {
            t.Step();
            // LastPhysicsSteps covers one frame only, so it is summed. At scale 0.5 a frame adds
            // half a step, which makes 30 over 60 frames.
            steps += t.Engine.LastPhysicsSteps;
        }
        Assert.Equal(expectedSteps, steps);
        Assert.Equal(60, Clock.FrameCount);
        // Real time ignores the scale and reaches 1 s in all three cases, while Clock.Time reaches
        // the scale itself.
        Assert.Equal(1.0, Clock.RealTimeSinceStart, 3);
        Assert.Equal(timeScale, Clock.Time, 3);
    }

    [Theory]
    [InlineData("scale", -1f)]
    [InlineData("scale", float.NaN)]
    [InlineData("scale", float.PositiveInfinity)]
    [InlineData("step", 0f)]
    [InlineData("step", -0.02f)]
    [InlineData("step", float.NaN)]
    [InlineData("step", float.PositiveInfinity)]
    [InlineData("max", 0f)]
    [InlineData("max", float.NaN)]
    [InlineData("hold", -0.5f)]
    [InlineData("hold", float.NaN)]
    public void BadClockSettings_AreRefused_AndTimeAndPhysicsGoOn(string setting, float value)
    {
        using var t = new TestScene();
        var time = t.Engine.Time;
        Assert.Throws<ArgumentOutOfRangeException>(() =>
        {
            switch (setting)
            {
                case "scale": time.TimeScale = value; break;
                case "step": time.FixedDeltaTime = value; break;
                // The throw may come from making the hold or from holding it; the assertion
                // accepts either.
                case "hold": time.Hold(new TimeScaleHold(value)); break;
                default: time.MaximumDeltaTime = value; break;
            }
        });
        // A refused value must leave the old one in force: 60 frames still give 1 s and one
        // physics step a frame.
        t.Step(60);
        Assert.Equal(1f, Clock.Time, 3);
        Assert.Equal(1, t.Engine.LastPhysicsSteps);
    }

    /// <summary>
    /// The scale is the base times the scales of the active holds: base 0.5 with a at 0.5 gives
    /// 0.25. Holding a twice counts once, so a single release returns to 0.5, and releasing a hold
    /// that is not active changes nothing.
    /// </summary>
    [Theory]
    // steps: "base x" sets the base scale, "+a x" holds hold a at x, "-a" releases it, "a=x" rescales it; the scale after each
    [InlineData("base 0.5 | +a 0 | -a", "0.5 0 0.5")]
    [InlineData("+a 0 | base 0.25 | -a", "0 0 0.25")]
    [InlineData("+a 0 | +b 0 | -a | -b", "0 0 0 1")]
    [InlineData("+a 0 | +b 0.5 | -a | b=0.2 | -b | -b", "0 0 0.5 0.2 1 1")]
    [InlineData("base 0.5 | +a 0.5 | +a 0.5 | -a", "0.5 0.25 0.25 0.5")]
    public void Holds_StackOnTheBaseScale_AndEachReleaseGivesBackWhatTheOthersStillAskFor(string steps, string scales)
    {
        using var t = new TestScene();
        var holds = new Dictionary<string, TimeScaleHold>();
        // Makes a hold the first time its name is seen and returns the same one afterwards, so
        // later steps act on the hold that is already active.
        TimeScaleHold Named(string name) => holds.TryGetValue(name, out var h) ? h : holds[name] = new TimeScaleHold();
        var seen = new List<float>();
        foreach (var step in steps.Split(" | "))
        {
            var parts = step.Split(' ', '=');
            switch (step[0])
            {
                case '+': Named(parts[0][1..]).Scale = float.Parse(parts[1]); Named(parts[0][1..]).Hold(); break;
                case '-': Named(step[1..]).Release(); break;
                // The guard is needed because a hold may be called b: "b=0.2" also starts with 'b'
                // and has to reach the default case.
                case 'b' when parts[0] == "base": Clock.BaseTimeScale = float.Parse(parts[1]); break;
                default: Named(parts[0]).Scale = float.Parse(parts[1]); break;
            }
            seen.Add(Clock.TimeScale);
        }

        Assert.Equal(scales, string.Join(' ', seen.Select(static s => s.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        t.Step(60);
        Assert.Equal(seen[^1], Clock.Time, 3); // the clocks run at the combined scale
    }
}
