/*
 * Measures the bytes allocated on the current thread while a state machine runs for many frames,
 * and expects none. Each test builds its states with State, hands them to a StateWorld, runs some
 * frames to get one-time work out of the way, and only then compares the allocation counter before
 * and after. The first test drives a real enemy round a walk, turn and idle loop; the second uses
 * states that finish at once.
 */
using System.Numerics;
using _Brelt.Scripts.GameplaySettings;
using _Brelt.Scripts.Interactions.Blobkin;
using _Brelt.Scripts.States;
using _Brelt.Scripts.States.Concrete.Movement;
using Brelt.Engine;
using Brelt.Engine.Events;
using Brelt.Game.Tests.Gameplay;

namespace Brelt.Game.Tests.States;

/// <summary>An enemy that keeps walking, turning and idling through its state machine allocates nothing per cycle.</summary>
public sealed class ScenarioAllocationTests
{
    [Fact]
    public void WalkTurnIdleCycles_AllocateNothing_OnceEachStepHasRunOnce()
    {
        using var w = new StateWorld();
        using var settings = new SettingsOverride();
        var group = Settings.Get<BlobkinEnemyMovementSettings>();
        // The values fix the length of a round: 1 unit at 4 units a second takes 0.25 seconds, and
        // a half turn at 360 degrees a second takes 0.5.
        settings.Set(group, nameof(BlobkinEnemyMovementSettings.Speed), 4f);
        settings.Set(group, nameof(BlobkinEnemyMovementSettings.RotateLookAtSpeed), 360f);
        var enemy = new SceneObject("Enemy").AddComponent<BlobkinEnemyMovement>();
        var move = new Vector3CallbackNotification();
        var turn = new Vector3CallbackNotification();
        move.Register(enemy.MoveToPoint);
        turn.Register(enemy.RotateToPoint);
        var there = new SceneObject("There").Transform;
        there.Position = new Vector3(1, 0, 0);
        var back = new SceneObject("Back").Transform;
        var rounds = 0;
        var roundDone = new Notification();
        roundDone.Register(() => rounds++);
        using var log = Log.Capture();

        var idle = State<IdleState>(s => s.Set("_time", 0.1f));
        var walkThere = State<MoveToPointState>(s => s.Set("_endPoint", there).Set("_onStartMove", move));
        var faceBack = State<RotateTowardsState>(s => s.Set("_towardsPoint", back).Set("_onStartRotate", turn));
        // Only the last state of the list raises roundDone on leaving, so the counter goes up once
        // per full round.
        var walkBack = State<MoveToPointState>(s => s.Set("_endPoint", back).Set("_onStartMove", move).Set("_onExit", roundDone));
        w.SetStates(idle, walkThere, faceBack, walkBack);
        w.Machine.Init();

        // One round (about 0.1 + 0.25 + 0.5 + 0.25 seconds) warms every step up; then many rounds are measured.
        w.Host.RunFrames(120);
        var roundsBefore = rounds;
        // The counter covers the calling thread alone, so it sees the work of frames that run on
        // this thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Host.RunFrames(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Zero bytes would also come from a machine that had stalled, so progress is required too.
        // At about 1.1 seconds a round, 600 frames hold some nine rounds, and 6 leaves room.
        Assert.True(roundsBefore >= 1 && rounds - roundsBefore >= 6, $"{roundsBefore} rounds before, {rounds - roundsBefore} measured");
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData(false)] // idle for no time, then a move to where it is: one pass a frame
    [InlineData(true)] // two moves to where it is: stopped at the bound every frame
    public void StatesThatPassOnAtOnce_AllocateNothing_FrameAfterFrame(bool twoMoves)
    {
        using var w = new StateWorld();
        var here = new SceneObject("Here").Transform;
        var arrived = new Vector3CallbackNotification();
        arrived.Register(static (_, done) => done());
        // No time is set, so the idle state keeps its default and waits for none.
        var idle = State<IdleState>(static _ => { });
        var move = State<MoveToPointState>(s => s.Set("_endPoint", here).Set("_onStartMove", arrived));
        var again = State<MoveToPointState>(s => s.Set("_endPoint", here).Set("_onStartMove", arrived));
        w.SetStates(twoMoves ? [move, again] : [idle, move]);
        using var log = Log.Capture();
        w.Machine.Init();

        // These frames also take in the error that the two-move list logs, which keeps the cost of
        // that message out of the measurement.
        w.Host.RunFrames(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Host.RunFrames(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The two-move list hits the bound frame after frame, yet it is reported once over the
        // whole run.
        Assert.Equal(twoMoves ? 1 : 0, log.Errors.Count());
    }

    /// <summary>A state on its own object, its level data filled before it is created.</summary>
    private static T State<T>(Action<T> data) where T : StateBase, new()
    {
        var obj = new SceneObject(typeof(T).Name);
        // The object is switched off before the component is added, so the state is not set up
        // until its data is in place and the object is switched on again.
        obj.SetActive(false);
        var state = obj.AddComponent<T>();
        data(state);
        obj.SetActive(true);
        return state;
    }
}
