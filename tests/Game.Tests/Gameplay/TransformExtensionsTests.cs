/*
 * Checks the routines that TransformExtensions starts to move and turn a transform. Each starter
 * takes the holder that runs the routine and a MoveInfo, and returns a handle that can stop it.
 * The tests build a MoverWorld, start a routine, step frames of 1/60 s and compare positions,
 * angles and the end calls that the world counts. A routine that completes calls its end action
 * once, while one that fails or is stopped does not.
 */
using System.Numerics;
using _Brelt.Scripts.Extensions;
using _Brelt.Scripts.Extensions.Data;
using Brelt.Engine;
using Brelt.Engine.Animation;

namespace Brelt.Game.Tests.Gameplay;

public sealed class TransformExtensionsTests
{
    /// <summary>
    /// Four units along X from where the mover starts, so expected positions are simple fractions
    /// of 4.
    /// </summary>
    private static readonly Vector3 Far = new(4f, 0f, 0f);

    /// <summary>
    /// 4 units at speed 2 take 2 s of scaled time, which at half time scale lasts 4 real seconds.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(0.5f, 4f)]
    public void MoveToPoint_BySpeed_TakesDistanceOverSpeedOfScaledTime(float timeScale, float realSeconds)
    {
        using var world = new MoverWorld();
        Clock.TimeScale = timeScale;
        var info = new MoveInfo { EndPoint = Far, Speed = 2f, Ease = Curve.Constant(), OnEndAction = world.OnEnd };

        world.Mover.MoveToPoint(world.Holder, info);
        var frames = world.Host.RunUntil(() => world.EndCalls > 0, 1000);

        // The last step may land one frame late on float sums of 1/60.
        Assert.InRange(frames * MoverWorld.FrameTime, realSeconds - 0.001f, realSeconds + MoverWorld.FrameTime + 0.001f);
        // Exact equality: the last step must land on the end point, not merely near it.
        Assert.Equal(Far, world.Mover.Position);
        Assert.Equal(1, world.EndCalls);
    }

    /// <summary>
    /// Each fraction is the progress of 0.5 times the curve's value at that time: 0.5 * 1, 0.5 *
    /// 0.5, and 0.5 * 0.5 again for the linear curve.
    /// </summary>
    public static TheoryData<string, float> Eases => new()
    {
        { "constant 1", 0.5f },
        { "constant 0.5", 0.25f },
        { "linear", 0.25f },
    };

    [Theory]
    [MemberData(nameof(Eases))]
    public void MoveToPoint_ByDuration_AtHalfTime_IsEasedProgressTimesTheCurve(string ease, float expectedFraction)
    {
        using var world = new MoverWorld();
        var curve = ease switch
        {
            "constant 1" => Curve.Constant(),
            "constant 0.5" => Curve.Constant(0.5f),
            _ => Curve.Linear(),
        };
        var info = new MoveInfo { EndPoint = Far, Duration = 1f, ByDuration = true, Ease = curve };

        world.Mover.MoveToPoint(world.Holder, info);
        // 30 frames are 0.5 s, half of the duration.
        world.Host.RunFrames(30);

        Assert.Equal(Far.X * expectedFraction, world.Mover.Position.X, 3);
    }

    public static TheoryData<string> InstantCases => new()
    {
        "zero duration",
        "no distance by speed",
        "no distance at speed 0",
        "target here, zero duration",
        "turn straight ahead",
        "turn at speed 0 straight ahead",
    };

    [Theory]
    [MemberData(nameof(InstantCases))]
    public void InstantMoveOrTurn_CompletesAndCallsTheEndActionBeforeTheStarterReturns(string which)
    {
        using var world = new MoverWorld();
        world.Mover.Position = new Vector3(1f, 2f, 3f);
        world.Target.Position = new Vector3(5f, 0f, 0f);
        // Duration stays 0 and ByDuration false here, and each case below changes only what it
        // needs.
        var info = new MoveInfo { Ease = Curve.Constant(), OnEndAction = world.OnEnd, Speed = 2f, RotateLookAtSpeed = 90f };
        // The mover stands at (1, 2, 3) facing +Z, so (1, 2, 10) is straight ahead and leaves no
        // angle to turn. The cases at speed 0 have nothing to cover and no speed to cover it with,
        // 0 / 0 as a duration, and must still complete.
        var handle = which switch
        {
            "zero duration" => world.Mover.MoveToPoint(world.Holder, Set(info, i => (i.EndPoint, i.ByDuration) = (Far, true))),
            "no distance by speed" => world.Mover.MoveToPoint(world.Holder, Set(info, i => i.EndPoint = new Vector3(1f, 2f, 3f))),
            "no distance at speed 0" => world.Mover.MoveToPoint(world.Holder, Set(info, i => (i.EndPoint, i.Speed) = (new Vector3(1f, 2f, 3f), 0f))),
            "target here, zero duration" => world.Mover.MoveToTransform(world.Holder, Set(info, i => i.Target = world.Target)),
            "turn straight ahead" => world.Mover.RotateToPoint(world.Holder, Set(info, i => i.LookAtPoint = new Vector3(1f, 2f, 10f))),
            _ => world.Mover.RotateToPoint(world.Holder, Set(info, i => (i.LookAtPoint, i.RotateLookAtSpeed) = (new Vector3(1f, 2f, 10f), 0f))),
        };

        // No frame has been stepped since the start, so the end call can only have come from
        // inside the starter.
        Assert.Equal(1, world.EndCalls);
        Assert.False(handle.IsRunning);
        var expected = which switch
        {
            "zero duration" => Far,
            "target here, zero duration" => world.Target.Position,
            _ => new Vector3(1f, 2f, 3f),
        };
        // PositionAtEnd is taken inside the end action, so this also shows that the final position
        // is set before the action is called.
        Assert.Equal(expected, world.PositionAtEnd);
    }

    public static TheoryData<string> Failures => new() { "no ease", "no ease, zero duration", "no target", "target destroyed midway" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void FailingMove_LogsTheError_AndEndsWithoutTheEndAction(string which)
    {
        // Captured before the world exists and, as using variables go in reverse order, released
        // after it.
        using var log = Log.Capture();
        using var world = new MoverWorld();
        var info = new MoveInfo { Duration = 1f, ByDuration = true, EndPoint = Far, Ease = Curve.Constant(), OnEndAction = world.OnEnd };
        switch (which)
        {
            case "no ease":
                info.Ease = null;
                world.Mover.MoveToPoint(world.Holder, info);
                break;
            case "no ease, zero duration":
                // Nothing to ease on an instant move: it completes.
                (info.Ease, info.Duration) = (null, 0f);
                world.Mover.MoveToPoint(world.Holder, info);
                break;
            case "no target":
                world.Mover.MoveToTransform(world.Holder, info);
                break;
            default:
                info.Target = world.Target;
                world.Mover.MoveToTransform(world.Holder, info);
                world.Host.RunFrames(5);
                // After 5 of 60 frames the move is still under way, so the routine has to notice
                // the loss of its target by itself.
                EngineObject.Destroy(world.Target.SceneObject);
                break;
        }
        // 1.5 s, longer than the move would take, so a wrongly surviving routine would have
        // reached its end action.
        world.Host.RunFrames(90);

        // An instant move never reads the curve, so this one case completes without an error.
        if (which == "no ease, zero duration")
        {
            Assert.Equal(1, world.EndCalls);
            Assert.Empty(log.Errors);
            return;
        }
        Assert.Equal(0, world.EndCalls);
        // The failed routine must also be gone from the engine, not just idle.
        Assert.Equal(0, world.Host.Engine.Routines.RunningCount);
        // Exactly one error, and it points at MoveInfo; a routine that failed anew each frame
        // would log more.
        Assert.Single(log.Errors, e => e.Message.Contains("MoveInfo."));
    }

    [Fact]
    public void StoppedMove_StaysWhereItIs_AndNeverCallsTheEndAction()
    {
        using var world = new MoverWorld();
        var info = new MoveInfo { Duration = 1f, ByDuration = true, EndPoint = Far, Ease = Curve.Constant(), OnEndAction = world.OnEnd };
        var handle = world.Mover.MoveToPoint(world.Holder, info);
        world.Host.RunFrames(15);
        var stoppedAt = world.Mover.Position;

        handle.Stop();
        // 2 s, well past the 0.75 s that were left of the move.
        world.Host.RunFrames(120);

        Assert.Equal(stoppedAt, world.Mover.Position);
        // A quarter of the 1 s move covers 1 of the 4 units. One frame is about 0.07 units, so the
        // range allows for one more or less.
        Assert.InRange(stoppedAt.X, 0.9f, 1.1f);
        Assert.Equal(0, world.EndCalls);
    }

    [Fact]
    public void MoveToTransform_FollowsAMovingTarget_AndEndsOnIt()
    {
        using var world = new MoverWorld();
        world.Target.Position = Far;
        // ByDuration is not set: MoveToTransform goes by Duration without it.
        var info = new MoveInfo { Duration = 0.5f, Target = world.Target, Ease = Curve.Constant(), OnEndAction = world.OnEnd };

        world.Mover.MoveToTransform(world.Holder, info);
        // The move needs about 30 frames, and the limit of 40 keeps a move that never ends from
        // looping on. Stopping at the end call leaves the target where the last step saw it.
        for (var i = 0; i < 40 && world.EndCalls == 0; i++)
        {
            world.Target.Position += new Vector3(0f, 0.1f, 0f);
            world.Host.Step();
        }

        Assert.Equal(1, world.EndCalls);
        Assert.Equal(world.Target.Position, world.PositionAtEnd);
        // About 30 frames of 0.1 bring the target near Y = 3, so this shows it really moved away
        // during the chase.
        Assert.True(world.Target.Position.Y > 2f);
    }

    [Fact]
    public void RotateToPoint_TurnsAtItsSpeed_AndEndsFacingThePoint()
    {
        using var world = new MoverWorld();
        var info = new MoveInfo { LookAtPoint = new Vector3(5f, 0f, 0f), RotateLookAtSpeed = 90f, OnEndAction = world.OnEnd };

        world.Mover.RotateToPoint(world.Holder, info);
        world.Host.RunFrames(30);
        // Half a second at 90 degrees per second, out of a quarter turn from +Z to +X.
        Assert.Equal(45f, MathX.Angle(Vector3.UnitZ, world.Mover.Forward), 1);
        var frames = world.Host.RunUntil(() => world.EndCalls > 0, 200);

        Assert.InRange(frames + 30, 60, 61);
        Assert.True(MathX.Approximately(Vector3.UnitX, world.Mover.Forward));
    }

    [Fact]
    public void RotateTowardsMovement_TurnsAlongTheTravel_UntilStopped()
    {
        using var world = new MoverWorld();
        var info = new MoveInfo { RotateTowardsSpeed = 10f, OnEndAction = world.OnEnd };
        var handle = world.Mover.RotateTowardsMovement(world.Holder, info);

        // Without travel there is no direction to face, so the rotation has to stay as it is.
        world.Host.RunFrames(10);
        Assert.True(MathX.Approximately(Vector3.UnitZ, world.Mover.Forward), "no travel, no turn");

        for (var i = 0; i < 120; i++)
        {
            world.Mover.Position += new Vector3(0.05f, 0f, 0f);
            world.Host.Step();
        }

        // The turn need not be exact: after 2 s of steady travel along X less than one degree may
        // remain.
        Assert.True(MathX.Angle(Vector3.UnitX, world.Mover.Forward) < 1f);
        // This routine has no end of its own, so the end action it was given is never called, not
        // even by Stop.
        Assert.True(handle.IsRunning);
        handle.Stop();
        Assert.Equal(0, world.EndCalls);
    }

    /// <summary>
    /// Changes the given object and returns it, so that a case can adjust its MoveInfo inside a
    /// switch expression. No copy is made, which is fine as only one arm runs per test.
    /// </summary>
    private static MoveInfo Set(MoveInfo info, Action<MoveInfo> change)
    {
        change(info);
        return info;
    }

    [Fact]
    public void FirstMovesTurnsAndDelays_OnAThread_AllocateNothing_OnceTheBodiesArePrepared()
    {
        // A thread of its own, so no routine body made earlier on the test's thread is in its pools.
        long allocated = -1;
        var ends = 0;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            // An exception that left the thread would bring down the whole test process, so it is
            // carried over to the test's thread and asserted there.
            try
            {
                using var world = new MoverWorld();
                // Has to come before the first reading, as the bodies made here would otherwise
                // count as allocations of the moves.
                TransformExtensions.PrepareRoutineBodies();
                // Converting the method to a delegate allocates, so it is done once, outside the
                // measured stretch, like the MoveInfo objects.
                Action end = world.OnEnd;
                // 4 units at speed 40 take 0.1 s, as do the 90 degrees at 900 per second and the
                // delay, so 20 frames finish all three.
                var move = new MoveInfo { EndPoint = Far, Speed = 40f, Ease = Curve.Constant(), OnEndAction = end };
                var follow = new MoveInfo { Duration = 0.1f, Target = world.Target, Ease = Curve.Constant(), OnEndAction = end };
                var turn = new MoveInfo { LookAtPoint = new Vector3(5f, 0f, 0f), RotateLookAtSpeed = 900f, OnEndAction = end };
                var along = new MoveInfo { RotateTowardsSpeed = 10f };

                // The counter covers the current thread only, so both readings must be made on the
                // thread that steps the host.
                var before = GC.GetAllocatedBytesForCurrentThread();
                world.Mover.MoveToPoint(world.Holder, move);
                world.Mover.RotateToPoint(world.Holder, turn);
                world.Holder.DoDelayAction(0.1f, end, ignoreTimeScale: false);
                var turning = world.Mover.RotateTowardsMovement(world.Holder, along);
                world.Host.RunFrames(20);
                // Turning along the movement would go on forever, so it is stopped by hand and
                // adds no end call.
                world.Holder.StopRoutine(turning);
                world.Mover.MoveToTransform(world.Holder, follow);
                world.Host.RunFrames(20);
                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                ends = world.EndCalls;
            }
            catch (Exception ex)
            {
                failure = ex;
            }
        });
        thread.Start();
        thread.Join();

        // Checked first, because after an exception the other two values are only the starting
        // ones and would hide the cause.
        Assert.Null(failure);
        // Move, turn, delay and follow each end once, which proves that the measured routines ran
        // to completion.
        Assert.Equal(4, ends);
        Assert.Equal(0, allocated);
    }
}
