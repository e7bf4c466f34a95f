/*
 * Checks that an Rx interval on the frame scheduler ticks by simulated frames: 0.25 s is 16 frames
 * of 1/64 s, so one second gives four evenly spaced ticks without drift.
 */
using System.Reactive.Linq;
using Brelt.Engine.Timers;

namespace Brelt.Engine.Tests.Timers;

public class PeriodicTimerTests
{
    [Fact]
    public void An_interval_follows_the_simulated_clock_not_the_wall_clock()
    {
        using var host = TestHosts.WithEmptyScene();
        var ticks = new List<int>();
        using var sub = Observable.Interval(TimeSpan.FromSeconds(0.25), FrameScheduler.RealTime).Subscribe(_ => ticks.Add(Clock.FrameCount));

        host.RunSeconds(1f);

        Assert.Equal([16, 32, 48, 64], ticks);
    }
}
