/*
 * Checks how touches drive the global time scale: a press leads it toward 1, a release toward the
 * minimum, linearly in real time. Each test builds a JointWorld, adds the dilation, raises presses
 * and releases, and steps the host for them to take effect. Clock.TimeScale is shared state, so a
 * test sets its starting value only after its world exists. Frame counts include the step that
 * sets a change's start value.
 */
using System.Numerics;
using Brelt.Engine;

namespace Brelt.Game.Tests.Gameplay;

/// <summary>Minimum scale 0.25 and changes of 0.25 real seconds, 15 frames at 60 per second (<see cref="SettingsOverride"/>).</summary>
public sealed class TimeDilationTests
{
    private const float Min = SettingsOverride.TimeScaleMin;
    private const int ChangeFrames = 15;

    [Fact]
    public void BeforeTheFirstTouch_TheScaleIsLeftAlone_TheFirstReleaseSlowsDownLinearlyInRealTime()
    {
        using var world = new JointWorld();
        world.AddTimeDilation();
        world.Host.RunFrames(10);
        Assert.Equal(1f, Clock.TimeScale);

        world.Press(Vector3.Zero);
        world.Host.RunFrames(5);
        Assert.Equal(1f, Clock.TimeScale);
        world.Release(Vector3.Zero);
        world.Host.Step();
        Assert.Equal(1f, Clock.TimeScale);     // the first step of a change sets its start value
        world.Host.RunFrames(6);               // 0.1 s of the 0.25 s change

        // Six of 15 frames are 0.4 of the change: 1 + 0.4 x (0.25 - 1) = 0.7.
        Assert.Equal(1f + 0.4f * (Min - 1f), Clock.TimeScale, 4);
        // Seven frames have run since the release. One start frame and 15 of change make 16; a
        // 17th is allowed for rounding.
        Assert.InRange(7 + world.RunUntilTimeScale(Min), ChangeFrames + 1, ChangeFrames + 2);
        world.Host.RunFrames(10);
        Assert.Equal(Min, Clock.TimeScale);
    }

    /// <summary>
    /// From 1 the press has nothing to restore; from the minimum or 0.6, a surviving change toward
    /// 1 would show as a rise.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(Min)]
    [InlineData(0.6f)]
    public void PressAndReleaseInOneFrame_TheChangeTowardTheMinimumReplacesTheOneToward1(float scaleBefore)
    {
        using var world = new JointWorld();
        world.AddTimeDilation();
        Clock.TimeScale = scaleBefore;

        world.Press(Vector3.Zero);
        world.Release(Vector3.Zero);
        var seen = new List<float>();
        for (var i = 0; i <= ChangeFrames + 1; i++)
        {
            world.Host.Step();
            seen.Add(Clock.TimeScale);
        }

        // Never a step toward 1: from where it was straight down to the minimum.
        Assert.Equal(scaleBefore, seen[0]);
        for (var i = 1; i < seen.Count; i++)
            Assert.True(seen[i] <= seen[i - 1], $"Frame {i}: {seen[i]} after {seen[i - 1]}.");
        Assert.Equal(Min, seen[^1]);
    }

    [Fact]
    public void ReleaseAndANewPressInOneFrame_KeepsNormalTime_WhileTheDragInputStartsTheNewDrag()
    {
        using var world = new JointWorld();
        world.AddTimeDilation();
        world.AddDragInput();
        var edges = new List<string>();
        world.StartDrag.Register(_ => edges.Add("start"));
        world.StopDrag.Register(() => edges.Add("stop"));
        world.Press(Vector3.Zero);
        world.Host.Step();

        world.Release(Vector3.Zero);
        world.Press(Vector3.One);
        world.Host.Step();
        // Long enough for a whole slowdown, had the release won over the press that followed it.
        world.Host.RunFrames(ChangeFrames + 2);

        // The finger is down: the drag goes on, and so does normal time.
        Assert.Equal(["start", "stop", "start"], edges);
        Assert.Equal(1f, Clock.TimeScale);
    }

    [Fact]
    public void ReleaseDuringTheChangeToward1_SlowsDownFromThePartlyRestoredValue_OverTheFullDuration()
    {
        using var world = new JointWorld();
        world.AddTimeDilation();
        world.Press(Vector3.Zero);
        world.Host.Step();
        world.Release(Vector3.Zero);
        world.Host.Step();
        world.RunUntilTimeScale(Min);

        world.Press(Vector3.Zero);
        world.Host.Step();
        world.Host.RunFrames(6);
        var partly = Clock.TimeScale;
        // 0.25 + 0.4 x 0.75 = 0.55, which is where the next slowdown has to begin.
        Assert.Equal(Min + 0.4f * (1f - Min), partly, 4);
        world.Release(Vector3.Zero);
        world.Host.Step();
        Assert.Equal(partly, Clock.TimeScale);
        world.Host.RunFrames(ChangeFrames / 3 * 2);   // 10 frames: two thirds of the way

        // 0.55 + 10/15 x (0.25 - 0.55) = 0.35. The shorter way still takes the full 15 frames, so
        // the speed is lower, not the time.
        Assert.Equal(partly + 10f / ChangeFrames * (Min - partly), Clock.TimeScale, 3);
        Assert.InRange(11 + world.RunUntilTimeScale(Min), ChangeFrames + 1, ChangeFrames + 2);
    }

    [Fact]
    public void SetEnableFalse_RestoresExactly1OverTheChangeDuration_AlthoughDisabled_AndIgnoresTouches()
    {
        using var world = new JointWorld();
        var dilation = world.AddTimeDilation();
        Clock.TimeScale = Min;

        dilation.SetEnable(false);
        // These touches come after the disabling. If one were heeded, the last release would pull
        // the scale down again within the 30 extra frames.
        world.Release(Vector3.Zero);
        world.Press(Vector3.Zero);
        world.Host.Step();
        world.Release(Vector3.Zero);
        var frames = 1 + world.RunUntilTimeScale(1f);

        Assert.False(dilation.Enabled);
        Assert.InRange(frames, ChangeFrames, ChangeFrames + 1);
        world.Host.RunFrames(30);
        Assert.Equal(1f, Clock.TimeScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADilationDestroyedInSlowMotion_LeavesNormalSpeed_OneThatNeverChangedItLeavesTheScaleAlone(bool touched)
    {
        using var world = new JointWorld();
        var dilation = world.AddTimeDilation();
        // A base of 0.5 differs from both 1 and the minimum, so an untouched dilation that reset
        // the scale on its way out would be caught.
        Clock.BaseTimeScale = 0.5f;
        if (touched)
        {
            world.Press(Vector3.Zero);
            world.Host.Step();
            world.Release(Vector3.Zero);
            world.RunUntilTimeScale(Min);
        }

        EngineObject.Destroy(dilation.SceneObject);
        world.Host.Step();

        Assert.Equal(touched ? 1f : 0.5f, Clock.TimeScale);
    }
}
