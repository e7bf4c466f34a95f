/*
 * Checks when routines step, wait, wake each other and end. Most tests start iterators on an empty
 * Host behaviour, advance whole frames with the test scene's Step, and compare the shared log,
 * whose entries carry the frame number where timing matters. A start call runs the routine up to
 * its first real wait, so entries can appear before any frame has passed. Ends made by a stop, an
 * error or a deactivated object are seen through the handle's IsRunning.
 */
using System.Collections;
using Brelt.Engine.Routines;

namespace Brelt.Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly TestScene _t = new();
    private readonly List<string> _log = new();

    public void Dispose() => _t.Dispose();

    private sealed class Host : Behaviour;

    /// <summary>
    /// Logs the start, one entry after each yield and the end. Steps("c", 2) started at frame 0
    /// gives c.start, c.1@1, c.2@2 and c.end@2; with 0 frames it never yields and ends within its
    /// first step.
    /// </summary>
    private IEnumerator Steps(string name, int frames)
    {
        _log.Add($"{name}.start");
        for (var i = 1; i <= frames; i++)
        {
            yield return null;
            _log.Add($"{name}.{i}@{Clock.FrameCount}");
        }
        _log.Add($"{name}.end@{Clock.FrameCount}");
    }

    [Fact]
    public void FirstStep_RunsInsideTheStartCall()
    {
        var host = _t.Add<Host>();
        var handle = host.StartRoutine(Steps("a", 1));
        Assert.Equal(["a.start"], _log);
        Assert.True(handle.IsRunning);
        _t.Step();
        Assert.Equal(["a.start", "a.1@1", "a.end@1"], _log);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Routine_KeepsRunningWhenComponentDisabled_EndsWhenObjectDeactivated_AndStaysEnded()
    {
        var host = _t.Add<Host>();
        var handle = host.StartRoutine(Steps("a", 10));
        // Disabling the component alone does not stop its routines: a.1 and a.2 still come in the
        // next two frames.
        host.Enabled = false;
        _t.Step(2);
        Assert.Equal(["a.start", "a.1@1", "a.2@2"], _log);
        host.SceneObject.SetActive(false);
        Assert.False(handle.IsRunning);
        host.SceneObject.SetActive(true);
        host.Enabled = true;
        _t.Step(2);
        // The three entries from before the deactivation are all there is: neither activating the
        // object nor enabling the component revives the routine.
        Assert.Equal(3, _log.Count);
    }

    [Fact]
    public void Routine_EndsWhenItsObjectIsDestroyed()
    {
        var host = _t.Add<Host>();
        var handle = host.StartRoutine(Steps("a", 10));
        EngineObject.Destroy(host.SceneObject);
        Assert.True(handle.IsRunning); // destruction waits for the end of the frame
        _t.Step();
        Assert.False(handle.IsRunning);
        _t.Step(3);
        // The entry a.1@1 is there because routines step before the end of the frame, where the
        // destruction takes place.
        Assert.Equal(["a.start", "a.1@1"], _log);
    }

    [Fact]
    public void NestedRoutine_RunsToItsEndBeforeTheParentGoesOn_InTheSameStep()
    {
        var host = _t.Add<Host>();
        host.StartRoutine(Parent());
        Assert.Equal(["p.start", "c.start"], _log);
        _t.Step(2);
        // The parent's entry carries frame 2, the same as the child's end, so returning from a
        // nested routine costs no extra frame.
        Assert.Equal(["p.start", "c.start", "c.1@1", "c.2@2", "c.end@2", "p.after@2"], _log);

        IEnumerator Parent()
        {
            _log.Add("p.start");
            yield return Steps("c", 2);
            _log.Add($"p.after@{Clock.FrameCount}");
        }
    }

    [Fact]
    public void ZeroLengthNestedRoutine_FinishesBeforeTheStarterReturns()
    {
        var host = _t.Add<Host>();
        var handle = host.StartRoutine(Parent());
        Assert.Equal(["p.start", "c.start", "c.end@0", "p.after"], _log);
        Assert.False(handle.IsRunning);

        IEnumerator Parent()
        {
            _log.Add("p.start");
            yield return Steps("c", 0);
            // A wait of zero seconds is over as soon as it is yielded, so the parent reaches its
            // end inside the start call.
            yield return new WaitSeconds(0f);
            _log.Add("p.after");
        }
    }

    [Fact]
    public void WaitingOnAHandle_ResumesInThePassInWhichTheOtherEnds()
    {
        var host = _t.Add<Host>();
        host.StartRoutine(Waiter());
        _t.Step(3);
        Assert.Equal(["w.start", "c.start", "c.1@1", "c.2@2", "c.end@2", "w.after@2"], _log);

        IEnumerator Waiter()
        {
            _log.Add("w.start");
            // Unlike a directly yielded iterator, this is a routine of its own with its own
            // handle, and the waiter is woken by its end.
            yield return host.StartRoutine(Steps("c", 2));
            _log.Add($"w.after@{Clock.FrameCount}");
        }
    }

    [Fact]
    public void Stop_TakesEffectAtOnce_AndAStaleHandleDoesNothing()
    {
        var host = _t.Add<Host>();
        var first = host.StartRoutine(Steps("a", 5));
        first.Stop();
        Assert.False(first.IsRunning);
        _t.Step();
        var second = host.StartRoutine(Steps("b", 5)); // may reuse the pooled routine
        first.Stop();
        Assert.True(second.IsRunning);
        Assert.Equal(["a.start", "b.start"], _log);
        // A handle that never belonged to a routine can be stopped too, without an exception.
        default(RoutineHandle).Stop();
    }

    [Fact]
    public void StopAllRoutines_EndsThisHostsInStartOrder_AlsoOnesTheEndsStart_AndLeavesOtherHostsRunning()
    {
        var a = _t.Add<Host>("A");
        var b = _t.Add<Host>("B");
        var first = a.StartRoutine(Steps("a1", 100));
        var second = a.StartRoutine(Steps("a2", 100));
        RoutineHandle late = default;
        // The callback runs while StopAllRoutines is at work and starts a3 on the very host being
        // stopped.
        b.StartRoutine(WaitFor(first, "b1", () => late = a.StartRoutine(Steps("a3", 100))));
        b.StartRoutine(WaitFor(second, "b2", null));
        var other = b.StartRoutine(Steps("b3", 100));
        _t.Step();
        _log.Clear();

        a.StopAllRoutines();

        // Each end wakes its waiter in the same call; the one started by a wake-up is this host's too.
        Assert.Equal(["b1", "a3.start", "b2"], _log);
        Assert.False(first.IsRunning || second.IsRunning || late.IsRunning);
        Assert.True(other.IsRunning);
    }

    private IEnumerator WaitFor(RoutineHandle handle, string name, Action? then)
    {
        yield return handle;
        _log.Add(name);
        then?.Invoke();
    }

    [Fact]
    public void ErrorInARoutine_EndsItAndTheRoutineWaitingOnIt()
    {
        // Takes in the engine's error log for this test; the field _log holds only what the
        // routines write.
        using var log = Log.Capture();
        var host = _t.Add<Host>();
        var waiter = host.StartRoutine(Waiter());
        _t.Step(3);
        Assert.False(waiter.IsRunning);
        Assert.DoesNotContain("after", _log);
        // Two routines end but one error is logged: the waiter ends with the failed routine and
        // does not report it again.
        Assert.Single(log.Errors);

        IEnumerator Waiter()
        {
            yield return host.StartRoutine(Failing());
            _log.Add("after");
        }

        static IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("operation failed");
        }
    }

    [Fact]
    public void StoppedWaiter_LeavesTheOtherWaitersOfItsRoutine_AndARecycledOneIsNotWokenByIt()
    {
        var host = _t.Add<Host>();
        var openA = false;
        var a = host.StartRoutine(Gate(() => openA));
        host.StartRoutine(Waiter("b", a));
        // Stopping c must take it off a's waiters without losing b, which was added before it.
        host.StartRoutine(Waiter("c", a)).Stop();
        _t.Step(); // the stopped waiter goes back to the pool
        var e = host.StartRoutine(Gate(static () => false));
        host.StartRoutine(Waiter("d", e)); // may reuse the stopped waiter's routine
        openA = true;
        _t.Step();
        // The gate e never opens, so "d.after" would mean that a's end woke a routine that reused
        // c's place.
        Assert.Equal(["b.after"], _log);

        static IEnumerator Gate(Func<bool> open)
        {
            yield return new WaitUntil(open);
        }

        IEnumerator Waiter(string name, RoutineHandle awaited)
        {
            yield return awaited;
            _log.Add($"{name}.after");
        }
    }

    /// <summary>
    /// At 60 frames a second, 0.5 s takes 30 frames. A time scale of 0.5 halves what each frame
    /// adds to the scaled clock, so it takes 60; real-time waits ignore the scale. At scale 0 the
    /// scaled clock stands still and the wait never ends, shown as -1.
    /// </summary>
    public static TheoryData<float, float, bool, int> WaitCases => new()
    {
        // time scale, seconds, real time?, frames until done at 60 fps
        { 1f, 0.5f, false, 30 },
        { 0.5f, 0.5f, false, 60 },
        { 0.5f, 0.5f, true, 30 },
        { 0f, 0.5f, true, 30 },
        { 0f, 0.5f, false, -1 },
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void Waits_FollowTheirClock(float timeScale, float seconds, bool real, int expectedFrames)
    {
        var host = _t.Add<Host>();
        Clock.TimeScale = timeScale;
        var done = -1;
        host.StartRoutine(Wait());
        // Well above the longest finite case of 60 frames, so a -1 left in done means the wait did
        // not end.
        _t.Step(200);
        Assert.Equal(expectedFrames, done);

        IEnumerator Wait()
        {
            var start = Clock.FrameCount;
            yield return real ? new WaitRealSeconds(seconds) : new WaitSeconds(seconds);
            done = Clock.FrameCount - start;
        }
    }

    [Fact]
    public void OneWaitObject_CanBeYieldedAgainAndAgain()
    {
        var host = _t.Add<Host>();
        // Each yield has to start the wait afresh: 0.25 s is 15 frames, so the marks lie 15 apart.
        // A start time kept from the first yield would let the later waits end at once.
        var wait = new WaitSeconds(0.25f);
        var marks = new List<int>();
        host.StartRoutine(Loop());
        _t.Step(60);
        Assert.Equal([15, 30, 45, 60], marks);

        IEnumerator Loop()
        {
            for (var i = 0; i < 4; i++)
            {
                yield return wait;
                marks.Add(Clock.FrameCount);
            }
        }
    }
}
