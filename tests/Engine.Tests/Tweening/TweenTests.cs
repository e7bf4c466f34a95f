/*
 * Checks tweens by the values they have written after a known number of simulated frames. A test
 * starts a host with an empty scene, creates tweens through Tweens or the extension methods on
 * their targets, and controls them through the returned handles. Frames of 1/64 s make times such
 * as 0.25 s whole frame counts, and linear easing makes the value equal to the played fraction, so
 * expected numbers can be worked out by hand. The tests cover clocks, loops, killing, overlapping
 * tweens, rotation, seeking and allocation.
 */
using System.Numerics;
using Brelt.Engine.Animation;
using Brelt.Engine.Timers;
using Brelt.Engine.Tweening;

namespace Brelt.Engine.Tests.Tweening;

public class TweenTests
{
    [Fact]
    public void Time_scale_0_stops_scaled_tweens_but_not_real_time_tweens_and_timers()
    {
        using var host = TestHosts.WithEmptyScene();
        float scaled = 0f, real = 0f;
        var realDone = false;
        var timerFired = false;
        Tweens.TweenValue(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        Tweens.TweenValue(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetClock(TweenClock.Real).OnComplete(() => realDone = true);
        host.RunSeconds(0.25f);
        // Both tweens stand at 0.25 here. In the next second the real-time one plays its remaining
        // 0.75 s and the 0.5 s timer runs out, while the scaled one stays put.
        Clock.TimeScale = 0f;
        using var timer = FrameTimers.AfterRealSeconds(0.5, () => timerFired = true);

        host.RunSeconds(1f);

        Assert.Equal(0.25f, scaled, 5);
        Assert.Equal(1f, real);
        Assert.True(realDone);
        Assert.True(timerFired);
    }

    [Fact]
    public void An_endless_back_and_forth_tween_paused_and_resumed_continues_where_it_paused()
    {
        using var host = TestHosts.WithEmptyScene();
        var value = 0f;
        var tween = Tweens.TweenValue(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopKind.BackAndForth);
        host.RunSeconds(1.25f); // into the backward half
        // One full loop and a quarter of the way back: 1 - 0.25 = 0.75.
        Assert.Equal(0.75f, value, 5);

        tween.Pause();
        // Three paused seconds would be three more loops; none of that time may be caught up after
        // resuming.
        host.RunSeconds(3f);
        Assert.Equal(0.75f, value, 5);
        Assert.True(tween.IsPaused);

        tween.Resume();
        host.RunSeconds(0.25f);
        Assert.Equal(0.5f, value, 5); // still going backward
        host.RunSeconds(1f);
        Assert.Equal(0.5f, value, 5); // turned at 0 and came back up
        Assert.True(tween.IsActive);
    }

    [Fact]
    public void Restarting_loops_jump_back_and_complete_once_after_the_last()
    {
        using var host = TestHosts.WithEmptyScene();
        var value = 0f;
        var completions = 0;
        Tweens.TweenValue(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(3).OnComplete(() => completions++);
        // One loop of 0.5 s plus 0.125 s, which is a quarter of the second loop.
        host.RunSeconds(0.625f);
        Assert.Equal(0.25f, value, 5);
        // The total is now 1.5 s, the end of the third loop. The value must rest at 1 and not jump
        // back to 0 for a loop that does not follow.
        host.RunSeconds(0.875f);
        Assert.Equal(1f, value);
        Assert.Equal(1, completions);
        host.RunSeconds(1f);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_frame_longer_than_many_loops_counts_them_all_at_once()
    {
        using var host = TestHosts.WithEmptyScene();
        var value = 0f;
        // A frame of 1/64 s spans about 15,625 loops of a millionth of a second. The endless tween
        // must count them and stay active, while the one with 1000 loops must pass its end and
        // complete.
        var tween = Tweens.TweenValue(() => value, v => value = v, 1f, 1e-6f).SetEase(Ease.Linear).SetLoops(-1, LoopKind.BackAndForth);
        var done = false;
        Tweens.TweenValue(() => 0f, _ => { }, 1f, 1e-6f).SetLoops(1000).OnComplete(() => done = true);

        host.Step();
        host.Step();

        Assert.True(tween.IsActive);
        Assert.True(tween.CompletedLoops > 1000);
        Assert.True(done);
    }

    [Fact]
    public void Kill_without_completing_leaves_the_value_and_calls_nothing()
    {
        using var host = TestHosts.WithEmptyScene();
        var t = new SceneObject("Mark").Transform;
        var calls = 0;
        var tween = t.TweenLocalScale(2f, 1f).SetEase(Ease.Linear).OnComplete(() => calls++);
        // Halfway from scale 1 to 2, which is where the kill must leave it.
        host.RunSeconds(0.5f);

        tween.Kill();
        host.RunSeconds(1f);

        Assert.Equal(new Vector3(1.5f), t.LocalScale);
        Assert.Equal(0, calls);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Kill_with_completing_jumps_to_the_end_and_calls_back_once()
    {
        using var host = TestHosts.WithEmptyScene();
        var t = new SceneObject("Mark").Transform;
        var calls = 0;
        var tween = t.TweenLocalPosition(new Vector3(4, 0, 0), 1f).OnComplete(() => calls++);
        host.RunSeconds(0.25f);

        tween.Kill(complete: true);
        // The first call has already finished the tween, so the second must not run the callback
        // again.
        tween.Kill(complete: true);
        host.RunSeconds(1f);

        Assert.Equal(new Vector3(4, 0, 0), t.LocalPosition);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Killing_an_empty_or_finished_handle_does_nothing_even_after_its_storage_is_reused()
    {
        using var host = TestHosts.WithEmptyScene();
        TweenHandle.None.Kill();
        TweenHandle.None.Pause();
        var a = 0f;
        var b = 0f;
        var first = Tweens.TweenValue(() => a, v => a = v, 1f, 0.25f);
        // The first tween ends during this run, which frees its storage for the second one.
        host.RunSeconds(0.5f);
        var second = Tweens.TweenValue(() => b, v => b = v, 1f, 1f).SetEase(Ease.Linear);

        // The old handle must not reach a tween that took over its storage. If it did, b would be
        // completed to 1 or paused at 0 instead of reaching 0.5.
        first.Kill(complete: true);
        first.Pause();
        host.RunSeconds(0.5f);

        Assert.False(first.IsActive);
        Assert.True(second.IsActive);
        Assert.Equal(0.5f, b, 5);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_stops_quietly()
    {
        using var host = TestHosts.WithEmptyScene();
        using var log = Log.Capture();
        var obj = new SceneObject("Popup");
        var group = obj.AddComponent<FakeGroup>();
        var calls = 0;
        // One tween targets the transform and the other a component; destroying the object they
        // belong to must end both.
        var move = obj.Transform.TweenPosition(new Vector3(0, 5, 0), 1f).OnComplete(() => calls++);
        var fade = group.TweenAlpha(1f, 1f).OnComplete(() => calls++);
        host.RunSeconds(0.25f);

        EngineObject.Destroy(obj);
        // Runs well past the one-second durations, so a tween that had survived would have
        // completed and raised the count.
        host.RunSeconds(2f);

        Assert.False(move.IsActive);
        Assert.False(fade.IsActive);
        Assert.Equal(0, calls);
        Assert.Empty(log.Errors);
        // The stopped tweens must also be removed from the system, not just marked inactive.
        Assert.Equal(0, TweenSystem.For(host.Engine).ActiveCount);
    }

    [Fact]
    public void Of_two_overlapping_colour_tweens_the_newest_wins()
    {
        using var host = TestHosts.WithEmptyScene();
        var image = new FakeImage { Color = Color.White };
        image.TweenColor(Color.Red, 1f).SetEase(Ease.Linear);
        host.RunSeconds(0.25f);
        var second = image.TweenColor(Color.Blue, 0.5f).SetEase(Ease.Linear);

        host.RunSeconds(0.25f);
        // The newer tween read its start in its first update, just after the older one's step of that frame.
        var startOfSecond = Color.LerpUnclamped(Color.White, Color.Red, 0.25f + TestHosts.Frame);
        // The older tween still runs, but the newer one writes after it in the same frame.
        Assert.Equal(Color.LerpUnclamped(startOfSecond, Color.Blue, 0.5f).ToHex(), image.Color.ToHex());
        // The newer tween reaches its end in the last frame of this run and still writes last. The
        // red tween is due only at 1 s, so a check one frame later would see its colour again.
        host.RunSeconds(0.25f);
        Assert.Equal(Color.Blue, image.Color);
        Assert.False(second.IsActive);
    }

    [Fact]
    public void Kill_all_of_a_target_ends_only_that_targets_tweens()
    {
        using var host = TestHosts.WithEmptyScene();
        var a = new SceneObject("A").Transform;
        var b = new SceneObject("B").Transform;
        var scale = a.TweenLocalScale(3f, 1f);
        var move = a.TweenPosition(Vector3.One, 1f);
        var other = b.TweenPosition(Vector3.One, 1f);

        // KillTweens returns how many tweens it ended: two here, then none when it is called again
        // below.
        Assert.Equal(2, a.KillTweens());

        Assert.False(scale.IsActive);
        Assert.False(move.IsActive);
        Assert.True(other.IsActive);
        Assert.Equal(0, a.KillTweens());
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_ends()
    {
        using var host = TestHosts.WithEmptyScene();
        var t = new SceneObject("Slipper").Transform;
        t.TweenPositionY(10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        // Half of the delay has passed, so the position set next must become the start instead of
        // the one at creation.
        host.RunSeconds(0.25f);
        t.Position = new Vector3(3, 2, 1);

        // The remaining 0.25 s of delay and half of the play time take Y from 2 to 6 on its way to
        // 10. X and Z keep the values set by hand, since only Y is tweened.
        host.RunSeconds(0.75f);

        Assert.Equal(new Vector3(3, 6, 1), t.Position);
    }

    [Fact]
    public void Full_turns_count_while_the_shortest_rotation_to_the_same_angles_stays_put()
    {
        using var host = TestHosts.WithEmptyScene();
        var spinner = new SceneObject("Spinner").Transform;
        var shortest = new SceneObject("Shortest").Transform;
        spinner.TweenLocalRotation(new Vector3(0, 360, 0), 1f, RotationPath.FullTurns).SetEase(Ease.Linear).SetLoops(-1);
        shortest.TweenLocalRotation(new Vector3(0, 360, 0), 1f).SetEase(Ease.Linear);

        // One and a half turns are 540 degrees, which leaves the spinner at 180. For the other,
        // 360 degrees is the orientation it already has, so the shortest path has no length.
        host.RunSeconds(1.5f);

        Assert.Equal(180f, MathX.Angle(spinner.LocalRotation, Quaternion.Identity), 2);
        Assert.Equal(0f, MathX.Angle(shortest.LocalRotation, Quaternion.Identity), 2);
    }

    [Fact]
    public void The_shortest_rotation_goes_the_short_way_round()
    {
        using var host = TestHosts.WithEmptyScene();
        var t = new SceneObject("Fly").Transform;
        t.LocalEulerAngles = new Vector3(0, 0, 350);
        t.TweenLocalRotation(new Vector3(0, 0, 10), 1f).SetEase(Ease.Linear);

        // From 350 to 10 degrees the short way is 20 degrees through 0, so halfway is 0; the long
        // way round would be at 180.
        host.RunSeconds(0.5f);

        Assert.Equal(0f, MathX.Angle(t.LocalRotation, Quaternion.Identity), 2);
    }

    [Fact]
    public void A_completion_callback_can_chain_the_next_tween_without_losing_a_frame()
    {
        using var host = TestHosts.WithEmptyScene();
        var t = new SceneObject("Bob").Transform;
        // The two local functions start each other from their completion callbacks, so the motion
        // goes on without an endless loop setting.
        void Up() => t.TweenPositionY(1f, 0.5f).SetEase(Ease.Linear).OnComplete(Down);
        void Down() => t.TweenPositionY(0f, 0.5f).SetEase(Ease.Linear).OnComplete(Up);
        Up();

        // Up ends after 0.5 s and Down then has 0.25 s, half its length. One frame lost at the
        // handover would leave Y at 0.53125 instead of 0.5.
        host.RunSeconds(0.75f);

        Assert.Equal(0.5f, t.Position.Y, 5);
    }

    /// <summary>
    /// Covers the forward loop, the backward loop (1.5 s gives 0.5) and the very end, where two
    /// loops of back and forth finish at the start value 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f, true)]
    [InlineData(1.5f, 0.5f, true)] // second loop, played backward
    [InlineData(2f, 0f, false)] // the end of the last loop completes
    public void Seeking_jumps_to_a_moment_of_play(float seconds, float expected, bool stillActive)
    {
        using var host = TestHosts.WithEmptyScene();
        var value = 0f;
        var done = 0;
        var tween = Tweens.TweenValue(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetDelay(5f)
            .SetLoops(2, LoopKind.BackAndForth).OnComplete(() => done++);

        // The 5 s delay is not part of the time given, so 0.25 means a quarter of the first loop.
        // The value is written at once, with no frame run in between.
        tween.Seek(seconds);

        Assert.Equal(expected, value, 5);
        Assert.Equal(stillActive, tween.IsActive);
        Assert.Equal(stillActive ? 0 : 1, done);
    }

    [Fact]
    public void A_curve_eases_from_time_0_to_its_last_keys_time()
    {
        using var host = TestHosts.WithEmptyScene();
        var value = 0f;
        // A straight line reaching 1 at time 2: eases linearly over the whole tween.
        var curve = new Curve(new CurveKey(0f, 0f, 0.5f, 0.5f), new CurveKey(2f, 1f, 0.5f, 0.5f));
        Tweens.TweenValue(() => value, v => value = v, 10f, 1f).SetEase(curve);

        // A quarter of the tween maps to curve time 0.5 of 2, where the line stands at 0.25; a
        // quarter of the way to 10 is 2.5.
        host.RunSeconds(0.25f);

        Assert.Equal(2.5f, value, 4);
    }

    [Fact]
    public void The_first_tween_may_start_inside_another_systems_phase()
    {
        using var host = TestHosts.WithEmptyScene();
        var t = new SceneObject("Hand").Transform;
        // The timer callback runs while the host walks its systems; the tween system joins during that walk.
        FrameTimers.AfterRealSeconds(0.25, () => t.TweenPosition(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear));

        // The tween starts at 0.25 s and has played half of its 0.5 s by now, so joining in the
        // middle of a frame must not cost it a frame.
        host.RunSeconds(0.5f);

        Assert.Equal(0.5f, t.Position.X, 5);
    }

    [Fact]
    public void Updating_running_tweens_allocates_nothing()
    {
        using var host = TestHosts.WithEmptyScene();
        // Fetched before measuring, so that creating the system is not counted as part of an
        // update.
        var system = TweenSystem.For(host.Engine);
        var image = new FakeImage();
        // Builds 400 tweens of four kinds (position, rotation, punch and colour). They loop
        // without end, so none finishes while memory is being measured.
        for (var i = 0; i < 100; i++)
        {
            var t = new SceneObject("T").Transform;
            t.TweenPosition(Vector3.One, 10f).SetLoops(-1, LoopKind.BackAndForth);
            t.TweenLocalRotation(new Vector3(0, 360, 0), 3f, RotationPath.FullTurns).SetLoops(-1);
            t.PunchLocalScale(Vector3.One, 1f).SetLoops(-1);
            image.TweenColor(Color.Red, 2f).SetLoops(-1);
        }
        // One frame is run first so that start values are read and other first-update work is done
        // before the measurement.
        host.Step();

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Calls the tween system directly instead of stepping the host, so that allocations by
        // other systems cannot enter the count.
        for (var i = 0; i < 100; i++)
            system.OnAfterRoutines();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
