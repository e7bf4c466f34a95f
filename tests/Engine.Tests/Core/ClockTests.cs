/*
 * Checks how frame time becomes physics steps and clock readings. The stepper is tested alone with
 * hand-made deltas, then through a whole scene at several time scales. Invalid settings must throw
 * and leave the earlier values working.
 */
using Brelt.Engine.Timing;

namespace Brelt.Engine.Tests.Core;

public sealed class ClockTests
{
    [Theory]
    // frame deltas in, steps out per frame (step 1/60, at most 8 steps a frame)
    [InlineData(new[] { 1 / 60.0, 1 / 60.0, 1 / 60.0 }, new[] { 1, 1, 1 })]
    [InlineData(new[] { 1 / 120.0, 1 / 120.0, 1 / 120.0, 1 / 120.0 }, new[] { 0, 1, 0, 1 })]
    [InlineData(new[] { 1 / 30.0 }, new[] { 2 })]
    [InlineData(new[] { 0.0, -1.0 }, new[] { 0, 0 })]
    [InlineData(new[] { 1.0, 1 / 60.0 }, new[] { 8, 1 })]
    public void FixedStepper_TurnsFrameTimeIntoWholeSteps(double[] deltas, int[] expected)
    {
        // Leftover time carries over: two deltas of 1/120 give 0 and then 1 step. A delta of 1.0
        // is worth 60 steps but is cut to 8, and the excess is dropped, since the next 1/60 gives
        // 1 step and not 8.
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
            steps += t.Engine.LastPhysicsSteps;
        }
        // At scale 0.5 each frame adds half a step, so 60 frames give 30 steps; frame count and
        // real time ignore the scale.
        Assert.Equal(expectedSteps, steps);
        Assert.Equal(60, Clock.FrameCount);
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
                default: time.MaximumDeltaTime = value; break;
            }
        });
        t.Step(60);
        // One second after 60 frames shows the scale is still 1, and one step in the last frame
        // shows the fixed step survived the refused write.
        Assert.Equal(1f, Clock.Time, 3);
        Assert.Equal(1, t.Engine.LastPhysicsSteps);
    }
}
