/*
 * Checks timers that run on the host's simulated frames, both through Rx with FrameScheduler and
 * through the FrameTimers helpers. A test starts a host, schedules work, advances frames by hand
 * and then looks at what fired. A frame is 1/64 s, so due times turn into exact frame counts, for
 * instance 0.5 s into 32 frames. Nothing waits for the wall clock, and callbacks run inside
 * RunFrames on the test's own thread.
 */
using System.Reactive.Concurrency;
using System.Reactive.Disposables;
using System.Reactive.Linq;
using Brelt.Engine.Timers;

namespace Brelt.Engine.Tests.Timers;

public class FrameSchedulerTests
{
    [Fact]
    public void A_timer_fires_on_the_main_thread_in_the_frame_whose_real_time_reaches_its_due_time()
    {
        using var host = TestHosts.WithEmptyScene();
        // Frames run before scheduling show that the due time counts from the moment of
        // scheduling, not from the start of the host.
        host.RunFrames(3);
        var firedInFrame = -1;
        var thread = Environment.CurrentManagedThreadId;
        var firedOnThread = -1;
        Clock.TimeScale = 0.1f; // real time ignores it
        using var sub = Observable.Timer(TimeSpan.FromSeconds(0.5), FrameScheduler.RealTime).Subscribe(_ =>
        {
            firedInFrame = Clock.FrameCount;
            firedOnThread = Environment.CurrentManagedThreadId;
        });

        // The 0.5 s are 32 frames, so after 31 the timer must still be waiting. It fires in the
        // next one, frame 3 + 32 = 35, and not in the four after it.
        host.RunFrames(31);
        Assert.Equal(-1, firedInFrame);
        host.RunFrames(5);

        Assert.Equal(3 + 32, firedInFrame);
        Assert.Equal(thread, firedOnThread);
    }

    [Fact]
    public void Timers_collected_in_one_disposal_are_cancelled_together_and_never_fire()
    {
        using var host = TestHosts.WithEmptyScene();
        var fired = 0;
        // Rx subscriptions and FrameTimers handles are both disposables, so one collection can
        // cancel them together.
        var timers = new CompositeDisposable
        {
            Observable.Timer(TimeSpan.FromSeconds(0.25), FrameScheduler.RealTime).Subscribe(_ => fired++),
            Observable.Timer(TimeSpan.FromSeconds(1), FrameScheduler.RealTime).Subscribe(_ => fired++),
            FrameTimers.AfterRealSeconds(2, () => fired++),
        };
        // Eight frames, short of the earliest due time at 16, so all three timers are still
        // pending when they are cancelled.
        host.RunSeconds(0.125f);

        timers.Dispose();
        host.RunSeconds(3f);

        Assert.Equal(0, fired);
        // Cancelled timers must leave the queue, not merely stay silent in it.
        Assert.Equal(0, TimerSystem.For(host.Engine).PendingCount);
    }

    [Fact]
    public void A_cancelled_timer_leaves_the_others_running()
    {
        using var host = TestHosts.WithEmptyScene();
        var fired = new List<string>();
        var a = FrameTimers.AfterRealSeconds(0.5, () => fired.Add("a"));
        FrameTimers.AfterRealSeconds(0.25, () => fired.Add("b"));
        FrameTimers.AfterRealSeconds(0.25, () => fired.Add("c"));

        a.Dispose();
        host.RunSeconds(1f);

        // Timers due at the same moment fire in the order they were added.
        Assert.Equal(["b", "c"], fired);
    }

    [Fact]
    public void Scaled_timers_wait_for_game_time()
    {
        using var host = TestHosts.WithEmptyScene();
        var fired = false;
        // At half speed, 0.75 s of real time is only 0.375 s of game time; the next 0.25 s brings
        // it to the 0.5 s the timer waits for.
        Clock.TimeScale = 0.5f;
        FrameTimers.AfterSeconds(0.5, () => fired = true);

        host.RunSeconds(0.75f);
        Assert.False(fired);
        host.RunSeconds(0.25f);
        Assert.True(fired);

        Clock.TimeScale = 0f;
        var frozen = false;
        FrameTimers.AfterSeconds(0, () => { });
        FrameTimers.AfterSeconds(0.01, () => frozen = true);
        // With the time scale at 0, game time stands still, so even a wait of 0.01 s does not end
        // in 128 frames.
        host.RunSeconds(2f);
        Assert.False(frozen);
    }

    [Fact]
    public void Work_that_schedules_itself_again_runs_once_per_frame_and_stops_when_disposed()
    {
        using var host = TestHosts.WithEmptyScene();
        var runs = 0;
        // Work scheduled from inside a run waits for the next frame. If it ran in the same frame,
        // this loop would never let the frame end.
        var sub = FrameScheduler.RealTime.Schedule(self =>
        {
            runs++;
            self();
        });
        host.RunFrames(5);
        Assert.Equal(5, runs);

        // The one handle also covers the runs that the work scheduled for itself later.
        sub.Dispose();
        host.RunFrames(5);
        Assert.Equal(5, runs);
    }

    [Fact]
    public void An_error_in_one_timer_is_logged_and_the_others_still_fire()
    {
        using var host = TestHosts.WithEmptyScene();
        using var log = Log.Capture();
        var fired = false;
        // The failing timer is added first with the same due time, so the second fires only if the
        // exception does not stop the rest of that frame's timers.
        FrameTimers.AfterRealSeconds(0.1, () => throw new InvalidOperationException("boom"));
        FrameTimers.AfterRealSeconds(0.1, () => fired = true);

        host.RunSeconds(0.25f);

        Assert.True(fired);
        Assert.Contains(log.Errors, e => e.Message.Contains("boom"));
    }

    [Fact]
    public void Pending_timers_are_dropped_with_their_host()
    {
        var fired = false;
        // The host ends before its timer is due. The next host runs well past 0.1 s, so a timer
        // carried over in shared state would fire there.
        using (var host = TestHosts.WithEmptyScene())
        {
            FrameTimers.AfterRealSeconds(0.1, () => fired = true);
        }
        using var next = TestHosts.WithEmptyScene();
        next.RunSeconds(1f);
        Assert.False(fired);
    }
}
