/*
 * Pins down how the state machine orders, links and leaves its states, mostly with probe states
 * that finish when a test calls Done. A test adds states and transitions to a StateWorld, passes
 * them over with SetStates and SetTransitions, calls Init to enter the first state, and then reads
 * CurrentState and the world's shared log. Later tests put in the real idle, move, rotate and
 * final states, which finish by time or by callback. Lists whose states finish at once check that
 * Init returns and that the work per frame is bounded.
 */
using System.Globalization;
using System.Numerics;
using _Brelt.Scripts.States;
using _Brelt.Scripts.States.Concrete;
using _Brelt.Scripts.States.Concrete.Movement;
using Brelt.Engine;
using Brelt.Engine.Events;
using Brelt.Engine.StateMachines;
using Brelt.Game.Tests.Gameplay;

namespace Brelt.Game.Tests.States;

/// <summary>
/// In the log, "in" and "out" are written by probe states themselves, while "entered" and "left"
/// also appear for the other states made with AddState.
/// </summary>
public sealed class StateMachineTests
{
    [Fact]
    public void ThreeStatesWithoutNextState_PlayInListOrder_AndWrapRound()
    {
        using var w = new StateWorld();
        var states = new[] { w.Probe("A"), w.Probe("B"), w.Probe("C") };
        w.SetStates(states);

        w.Machine.Init();
        // Init has already entered A, so four finishes give five entries: B, C, then A again by
        // wrapping, and B.
        for (var i = 0; i < 4; i++)
            ((ProbeState)w.Machine.CurrentState!).Done();

        Assert.Equal(["A", "B", "C", "A", "B"], w.Entries());
        // Leaving runs the old state's exit before the new state's entry.
        Assert.Equal(["A in", "A entered", "A out", "A left", "B in", "B entered"], w.Log.Take(6));
    }

    [Fact]
    public void AStateWithANextState_GoesThere_ThenPlaysOnFromTheTarget_HandingOverItsRecord()
    {
        using var w = new StateWorld();
        var a = w.Probe("A");
        var b = w.Probe("B");
        var c = w.Probe("C");
        var d = w.Probe("D");
        // B stands between A and C in the list, so skipping it shows that the explicit link wins
        // over list order.
        a.Set("_nextState", c);
        w.SetStates(a, b, c, d);

        w.Machine.Init();
        a.Done();
        // The record is the same object, not an equal copy, so the state that is entered sees what
        // the one before it left there.
        Assert.Same(a.TransferData, c.Received);
        Assert.Same(c, c.Received!.NextState);
        // C has no link, so play goes on from C's own place: index 2 leads to D at 3, and D's
        // finish wraps to A at 0.
        c.Done();
        d.Done();

        Assert.Equal(["A", "C", "D", "A"], w.Entries());
        Assert.Same(d.TransferData, a.Received);
        Assert.Null(a.Received!.NextState);
    }

    [Theory]
    [InlineData(false, "A", "C")] // from any state, while A is current
    [InlineData(false, "B", "C")] // from any state, while B is current
    [InlineData(true, "B", "C")] // from B, while B is current
    [InlineData(true, "A", "A")] // from B, while A is current: nothing happens
    public void ATransition_JumpsFromAnyStateWhenItsFromIsEmpty_ElseOnlyFromThatState(bool fromB, string current, string expected)
    {
        using var w = new StateWorld();
        var a = w.Probe("A");
        var b = w.Probe("B");
        var c = w.Probe("C");
        var jump = w.AddTransition(fromB ? b : null, c);
        w.SetStates(a, b, c);
        w.SetTransitions(jump);
        w.Machine.Init();
        // Init always starts in A, so the cases that need B take one ordinary step first.
        if (current == "B")
            a.Done();

        jump.Execute();

        Assert.Equal(expected, ((ProbeState)w.Machine.CurrentState!).Name);
        if (expected != current)
        {
            // The jump ends the log with "out", "left", "C in" and "C entered", which puts the
            // "left" line third from the end.
            Assert.Equal($"{current} left", w.Log[^3]);
            Assert.Equal(["C in", "C entered"], w.Log.TakeLast(2));
            // A finishing state hands its record on, but a jump passes none.
            Assert.Null(c.Received);
        }
    }

    [Fact]
    public void ATransitionToAStateOutsideTheList_JumpsToTheLastState_AndOneNeverConnectedDoesNothing()
    {
        using var w = new StateWorld();
        var a = w.Probe("A");
        var b = w.Probe("B");
        var c = w.Probe("C");
        var stranger = w.Probe("Stranger");
        var away = w.AddTransition(null, stranger);
        var loose = w.AddTransition(null, b);
        w.SetStates(a, b, c);
        // Only the first transition is connected to the machine; the other exists but is not in
        // the list.
        w.SetTransitions(away);

        // Before Init there is no current state, and an unconnected transition must not create
        // one.
        loose.Execute();
        Assert.Null(w.Machine.CurrentState);
        w.Machine.Init();
        away.Execute();
        loose.Execute();

        // The jump aims at a state the list does not hold and lands on C at index 2, which is also
        // where Wrap puts -1 in a list of three.
        Assert.Equal(["A", "C"], w.Entries());
        Assert.Equal(0, stranger.Entered);
    }

    [Fact]
    public void AStateThatFinishesInsideItsEntry_IsLeftAndTheNextEntered_OnceItsEntryAndNotificationHaveReturned()
    {
        using var w = new StateWorld();
        var a = w.Probe("A");
        a.FinishOnEnter = true;
        var b = w.Probe("B");
        w.SetStates(a, b);

        w.Machine.Init();

        // "A out" comes after "A entered" although A finished during its entry: the move waits
        // until the entry and its notification are done. Moving on at once would nest B's entry
        // inside A's.
        Assert.Equal(["A in", "A entered", "A out", "A left", "B in", "B entered"], w.Log);
        Assert.Same(b, w.Machine.CurrentState);
    }

    [Fact]
    public void AStaleFinish_MovesTheMachineOnFromTheLeftStatesOwnCounter_OneStepPerCall()
    {
        using var w = new StateWorld();
        var a = w.Probe("A");
        var b = w.Probe("B");
        var c = w.Probe("C");
        var d = w.Probe("D");
        var toD = w.AddTransition(null, d);
        w.SetStates(a, b, c, d);
        w.SetTransitions(toD);
        w.Machine.Init();
        toD.Execute();

        // A was left for D, yet its late finish exits D and enters A's follower; calling it again goes one further.
        a.Done();
        Assert.Same(b, w.Machine.CurrentState);
        Assert.Contains("D out", w.Log);
        // The first call moved A's counter from 0 to 1, which is B. This one moves it from 1 to 2,
        // so C is entered although A is not the current state.
        a.Done();

        Assert.Equal(["A", "D", "B", "C"], w.Entries());
    }

    [Fact]
    public void Init_WithAnEmptyStateList_FailsNamingTheList()
    {
        using var w = new StateWorld();

        // No states were set, so Init has nothing to enter. The message must carry the field's
        // name, so that whoever set up the level can find the empty list.
        var error = Assert.Throws<InvalidOperationException>(w.Machine.Init);

        Assert.Contains("_states", error.Message);
        Assert.Null(w.Machine.CurrentState);
    }

    /// <summary>
    /// Negative indexes count back from the end, which the plain remainder does not do: -4 % 3 is
    /// -1 in C#, and adding 3 gives 2. An index equal to the count, such as 3 of 3, is already back
    /// at 0.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0)]
    [InlineData(2, 3, 2)]
    [InlineData(3, 3, 0)]
    [InlineData(7, 3, 1)]
    [InlineData(-1, 3, 2)]
    [InlineData(-4, 3, 2)]
    [InlineData(-1, 1, 0)]
    public void AnIndex_WrapsIntoTheList(int index, int count, int expected) =>
        Assert.Equal(expected, StateMachine.Wrap(index, count));

    [Fact]
    public void AnIdleState_FinishesAfterItsTimeOfScaledTime_AndLeftEarlyByATransition_NeverFinishesLate()
    {
        using var w = new StateWorld();
        var idle = w.AddState<IdleState>("Idle", static s => s.Set("_time", 0.5f));
        var next = w.Probe("Next");
        var other = w.Probe("Other");
        var away = w.AddTransition(idle, other);
        w.SetStates(idle, next, other);
        w.SetTransitions(away);
        // Half speed tells scaled time from real time: a state that counted real seconds would
        // finish after 30 frames.
        Clock.TimeScale = 0.5f;

        w.Machine.Init();
        var frames = w.Host.RunUntil(() => w.Machine.CurrentState == next, 200);
        // 0.5 s of scaled time at half speed is one second: 60 frames.
        Assert.InRange(frames, 59, 61);

        // Two finishes lead through Next and Other back to the idle state for a second visit.
        next.Done();
        other.Done();
        Assert.Same(idle, w.Machine.CurrentState);
        w.Host.RunFrames(10);
        away.Execute();
        // The second wait had about 50 of its 60 frames left, so 120 more are enough for a
        // leftover timer to fire and wrongly move the machine on.
        w.Host.RunFrames(120);

        Assert.Same(other, w.Machine.CurrentState);
        // Entries lists the probes only, so the idle visits are missing. The second Other is the
        // jump's.
        Assert.Equal(["Next", "Other", "Other"], w.Entries());
        Assert.Equal(2, w.Log.Count(static l => l == "Idle left"));
    }

    /// <summary>
    /// Each row gives the list, the states entered per frame, and the cycle the error must name, or
    /// null where no error is expected. A negative wait counts as no wait.
    /// </summary>
    public static TheoryData<string[], int, string?> InstantLists => new()
    {
        // A wait of no time ends on the next frame: one pass of the list per frame, and no error.
        { ["Idle 0"], 1, null },
        { ["Idle -1"], 1, null },
        { ["Idle 0", "Move M"], 2, null },
        // States that all pass on inside their entry: the machine stops each frame at the bound, reported once.
        { ["Now A"], TransitionPump<int>.MaxStatesPerFrame, "'A' → 'A'" },
        { ["Now A", "Now B"], TransitionPump<int>.MaxStatesPerFrame, "'B' → 'A' → 'B'" },
        { ["Move M1", "Move M2"], TransitionPump<int>.MaxStatesPerFrame, "'M2' → 'M1' → 'M2'" },
    };

    /// <summary>
    /// States written "Idle T" (an idle state of T seconds), "Move N" (a move whose listener calls back at once: the
    /// enemy is already there) and "Now N" (a state that finishes inside its entry).
    /// </summary>
    [Theory]
    [MemberData(nameof(InstantLists))]
    public void AListOfStatesThatPassOnAtOnce_ReturnsFromInit_AndGoesOnFrameByFrame(string[] list, int entriesPerFrame, string? cycle)
    {
        using var w = new StateWorld();
        var here = new SceneObject("Here").Transform;
        var arrived = new Vector3CallbackNotification();
        // Calling back inside the notification stands for an enemy already at its point, so the
        // move finishes during its own entry.
        arrived.Register(static (_, done) => done());
        var states = list.Select(entry => entry.Split(' ') switch
        {
            ["Idle", var time] => (StateBase)w.AddState<IdleState>("Idle", s => s.Set("_time", float.Parse(time, CultureInfo.InvariantCulture))),
            ["Move", var name] => w.AddState<MoveToPointState>(name, s => s.Set("_endPoint", here).Set("_onStartMove", arrived)),
            ["Now", var name] => w.AddState<ProbeState>(name, s => s.FinishOnEnter = true),
            _ => throw new ArgumentException(entry),
        }).ToArray();
        w.SetStates(states);
        using var log = Log.Capture();
        // The "entered" lines are counted, not Entries, because the idle and move states must
        // count as well.
        int Entered() => w.Log.Count(static l => l.EndsWith(" entered", StringComparison.Ordinal));

        w.Machine.Init();
        var atInit = Entered();
        w.Host.RunFrames(3);

        // An idle state ends on a later frame at the earliest, so Init enters just that one.
        // States that finish in their entry run on to the bound within Init itself.
        Assert.Equal(cycle is null ? 1 : entriesPerFrame, atInit);
        // For "Idle 0" and "Move M" this is 1 + 3 * 2 = 7: each frame enters the move and then the
        // idle state again.
        Assert.Equal(atInit + 3 * entriesPerFrame, Entered());
        if (cycle is null)
        {
            Assert.Empty(log.Errors);
            return;
        }
        // The machine stops at the bound in Init and in each of the three frames, four times in
        // all, but logs a single error.
        var error = Assert.Single(log.Errors);
        Assert.Contains($"round the cycle {cycle}", error.Message);
        Assert.Contains("Machine", error.Context);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 30)]
    public void AFinalState_RaisesItsFinalNotificationAfterItsTime_AndNeverFinishes(float time, int frames)
    {
        using var w = new StateWorld();
        var final = w.AddState<FinalState>("Final");
        final.Set("_time", time).Set("_onFinal", w.Notify("final"));
        var after = w.Probe("After");
        w.SetStates(final, after);

        w.Machine.Init();
        // With a time of 0 the notification is already in the log when Init returns, which counts
        // as 0 frames. Otherwise the frames are counted, and 0.5 seconds must come to 30 or 31.
        var raisedAfter = w.Log.Contains("final") ? 0 : 1 + w.Host.RunUntil(() => w.Log.Contains("final"), 120);
        // The extra second would reveal a repeated notification or a late move to the state that
        // follows.
        w.Host.RunFrames(60);

        Assert.InRange(raisedAfter, frames, frames + 1);
        Assert.Single(w.Log, "final");
        Assert.Same(final, w.Machine.CurrentState);
        Assert.Equal(0, after.Entered);
    }

    [Fact]
    public void MoveAndRotateStates_SendTheirPointAndACallback_AndFinishWhenCalledBack()
    {
        using var w = new StateWorld();
        var end = new SceneObject("End").Transform;
        end.Position = new Vector3(1, 2, 3);
        var towards = new SceneObject("Towards").Transform;
        towards.Position = new Vector3(-1, 0, 0);
        var move = w.AddState<MoveToPointState>("Move");
        var rotate = w.AddState<RotateTowardsState>("Rotate");
        var after = w.Probe("After");
        var onMove = new Vector3CallbackNotification();
        var onRotate = new Vector3CallbackNotification();
        move.Set("_endPoint", end).Set("_onStartMove", onMove);
        rotate.Set("_towardsPoint", towards).Set("_offset", new Vector3(0, 1, 0)).Set("_onStartRotate", onRotate);
        var asked = new List<(Vector3 Point, Action Done)>();
        // The listener stores the callback without calling it, which leaves the test to decide
        // when the enemy has arrived.
        onMove.Register((p, done) => asked.Add((p, done)));
        onRotate.Register((p, done) => asked.Add((p, done)));
        w.SetStates(move, rotate, after);

        w.Machine.Init();
        Assert.Equal(new Vector3(1, 2, 3), Assert.Single(asked).Point);
        // Ten frames without the callback change nothing: the move state has no timer of its own
        // and waits as long as it takes.
        w.Host.RunFrames(10);
        Assert.Same(move, w.Machine.CurrentState);
        asked[0].Done();

        Assert.Same(rotate, w.Machine.CurrentState);
        // The offset is added to the target's position: (-1, 0, 0) plus (0, 1, 0) gives (-1, 1,
        // 0).
        Assert.Equal(new Vector3(-1, 1, 0), asked[1].Point);
        asked[1].Done();
        Assert.Same(after, w.Machine.CurrentState);
    }

    [Fact]
    public void AMoveStateWhoseListenerCallsBackAtOnce_IsLeftOnceItsEntryReturns_AndOneWithoutItsPointFails()
    {
        using var w = new StateWorld();
        var end = new SceneObject("End").Transform;
        var move = w.AddState<MoveToPointState>("Move");
        var onMove = new Vector3CallbackNotification();
        onMove.Register(static (_, done) => done());
        move.Set("_endPoint", end).Set("_onStartMove", onMove);
        var after = w.Probe("After");
        w.SetStates(move, after);

        w.Machine.Init();
        // The move state writes no "in" or "out" line, so its visit shows only as "entered" and
        // "left", both before After begins.
        Assert.Equal(["Move entered", "Move left", "After in", "After entered"], w.Log);

        move.Set("_endPoint", null);
        // Enter is called directly, past the machine, and with no record. The missing point must
        // fail here with the class and field named, before a listener is asked to move anywhere.
        var error = Assert.Throws<InvalidOperationException>(() => move.Enter(null));
        Assert.Contains("MoveToPointState._endPoint", error.Message);
    }
}
