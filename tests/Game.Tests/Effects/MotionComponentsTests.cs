/*
 * Runs the game's small motion, scaling, timing and particle components for whole frames and
 * compares where things end up. Seconds counts real frames on the class's own host, and TimeScale
 * separates real time from game time where that matters. Components that need settings go through
 * CameraRig.Build, which fills the fields before activation; the others are added directly with
 * their defaults.
 */
using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.Effects;
using Brelt.Engine.SceneManagement;
using Brelt.Game.Tests.Gameplay;

namespace Brelt.Game.Tests.Effects;

public sealed class MotionComponentsTests : IDisposable
{
    /// <summary>
    /// 1/64 is exact in binary, so 64 frames add up to exactly one second and timing checks do not
    /// drift.
    /// </summary>
    private const float Frame = 1f / 64f;
    private readonly HeadlessHost _host = new(Frame);

    public MotionComponentsTests()
    {
        _host.Engine.Scenes.AddToBuild(new CodeSceneSource("Motion", static _ => { }));
        _host.Engine.Start("Motion");
    }

    public void Dispose() => _host.Dispose();

    private void Seconds(float seconds) => _host.RunFrames((int)MathF.Round(seconds / Frame));

    /// <summary>
    /// Both cases travel 10 units along x. In the second the parent stands at 3, so the mover
    /// starts at world 3 and its target is world 13.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 3f)] // world coordinates under a parent that is elsewhere
    public void MoveToPoint_MovesAtItsSpeedInGameTime_AndStopsWithinArrivalDistance(bool local, float parentX)
    {
        var parent = new SceneObject("Parent").Transform;
        parent.Position = new Vector3(parentX, 0, 0);
        var mover = CameraRig.Build<MoveToPoint>("Mover", m =>
        {
            m.Transform.SetParent(parent, keepWorldPose: false);
            m.movePoint = local ? new Vector3(10, 0, 0) : new Vector3(parentX + 10, 0, 0);
            m.isNeedUseLocalCoords = local;
        });
        var start = mover.Transform.Position;
        _host.Engine.Time.TimeScale = 0.5f;
        Seconds(2f); // one second of game time
        // No speed is set, so the component's default has to cover 5 units in one second of game
        // time. The other 5 take the next second at full time scale.
        Assert.Equal(start.X + 5f, mover.Transform.Position.X, 1);
        Assert.False(mover.isFinished);

        _host.Engine.Time.TimeScale = 1f;
        Seconds(1f);
        Assert.True(mover.isFinished);
        var stoppedAt = mover.Transform.Position;
        Assert.InRange(Vector3.Distance(stoppedAt, start + new Vector3(10, 0, 0)), 0f, 0.86f);
        Seconds(1f);
        Assert.Equal(stoppedAt, mover.Transform.Position);

        // At speed 20 the way back of about 10 units takes half a second, so one second leaves
        // room to arrive. The result is compared in local space because initPosition is a local
        // position.
        mover.ReturnBack(20f);
        Seconds(1f);
        Assert.InRange(Vector3.Distance(mover.Transform.LocalPosition, mover.initPosition), 0f, 0.86f);
        // The arrival test reads the world position against a local point: under a parent away from the origin
        // the way back ends exactly on the first position and the move never counts as finished.
        Assert.Equal(parentX == 0f, mover.isFinished);
        if (parentX != 0f)
            Assert.Equal(mover.initPosition, mover.Transform.LocalPosition);
    }

    [Fact]
    public void MoveToPoint_WithNoPointInTheEditor_WaitsToBeStarted()
    {
        var mover = new SceneObject("Mover").AddComponent<MoveToPoint>();
        // The position is set after the component was added, yet initPosition must match it, so
        // the component has to read it later than the moment of adding.
        mover.Transform.Position = new Vector3(1, 2, 3);
        Seconds(1f);
        Assert.True(mover.isFinished);
        Assert.Equal(new Vector3(1, 2, 3), mover.initPosition);

        // One frame at speed 100 covers 100/64 = 1.5625 units, taking z from 3 to 1.4375. Without
        // a parent, local and world coordinates are the same here.
        mover.StartMoveToPoint(new Vector3(1, 2, -30), 100f, useLocalCoords: true);
        _host.Step();
        Assert.Equal(new Vector3(1, 2, 3 - 100f * Frame), mover.Transform.Position);
    }

    [Fact]
    public void PunchScaler_OvershootsOnceAndSettles_AndASecondPunchRestartsFromTheRestScale()
    {
        var punched = new SceneObject("Punched").Transform;
        punched.LocalScale = new Vector3(2, 2, 2);
        var scaler = CameraRig.Build<PunchScaler>("Scaler", s => s.Set("_target", punched));
        _host.Step();

        scaler.Scale();
        var peak = 0f;
        // The highest scale is kept because the punch may already be falling back by the sixth
        // frame.
        for (var i = 0; i < 6; i++)
        {
            _host.Step();
            peak = MathF.Max(peak, punched.LocalScale.X);
        }
        var single = punched.LocalScale;
        Assert.True(peak > 2.3f, $"peak {peak}");
        Assert.Equal(2f, punched.LocalScale.Z); // no punch in depth

        scaler.Scale(); // in the middle of the first punch
        // Six frames again, as in the first punch, so the two scales can be compared exactly. A
        // second punch that took the current, enlarged scale as its rest would end up elsewhere.
        _host.RunFrames(6);
        Assert.Equal(single, punched.LocalScale); // the same point of a fresh punch, not a sum of two

        Seconds(0.5f);
        Assert.Equal(new Vector3(2, 2, 2), punched.LocalScale);
    }

    /// <summary>
    /// A full turn in 5 seconds makes 1.25 seconds a quarter turn, 90 degrees. Five more seconds
    /// add one whole turn and must give 90 again, which carries the check across the restart of the
    /// loop.
    /// </summary>
    [Fact]
    public void Rotatable_TurnsOnceAboutUpEveryFiveSeconds_AndLoopsByRestarting_UntilDisabled()
    {
        var spinner = new SceneObject("Spinner").AddComponent<Rotatable>();
        Seconds(1.25f);
        Assert.Equal(90f, spinner.Transform.LocalEulerAngles.Y, 1);
        Seconds(5f);
        Assert.Equal(90f, spinner.Transform.LocalEulerAngles.Y, 1);

        spinner.Enabled = false;
        var stopped = spinner.Transform.LocalRotation;
        Seconds(1f);
        Assert.Equal(stopped, spinner.Transform.LocalRotation);
    }

    /// <summary>
    /// For a start upwards: height 1 after one second, then a two-second swing that passes 0 at
    /// second 2 and reaches -1 at second 3, and the next one is back at 1 at second 5. The random
    /// delay is off because it would shift all these times.
    /// </summary>
    [Theory]
    [InlineData(UpDownMovement.Direction.Up)]
    [InlineData(UpDownMovement.Direction.Down)]
    public void UpDownMovement_TakesOneSecondForTheFirstHalfSwing_AndTwoForEachLaterOne(UpDownMovement.Direction start)
    {
        var sign = start == UpDownMovement.Direction.Up ? 1f : -1f;
        var bob = CameraRig.Build<UpDownMovement>("Bob", b => b
            .Set("_randomDelay", false)
            .Set("_startDirection", start));
        Seconds(1f);
        Assert.Equal(sign, bob.Transform.Position.Y, 3);
        Seconds(1f);
        Assert.Equal(0f, bob.Transform.Position.Y, 2);
        Seconds(1f);
        Assert.Equal(-sign, bob.Transform.Position.Y, 3);
        Seconds(2f);
        Assert.Equal(sign, bob.Transform.Position.Y, 3);

        bob.Enabled = false;
        Seconds(0.5f);
        Assert.Equal(sign, bob.Transform.Position.Y, 3);
    }

    [Fact]
    public void UpDownMovement_WithARandomDelay_StaysStillUntilItStarts_WithinTheLongestDelay()
    {
        var bob = CameraRig.Build<UpDownMovement>("Bob", b => b.Set("_maxDelay", 1f));
        var startFrame = -1;
        // The longest delay of one second is 64 frames, and two more are allowed for starting and
        // for the first visible movement. If the object never moves, startFrame stays -1 and the
        // range check fails.
        for (var i = 0; i < 64 + 2 && startFrame < 0; i++)
        {
            _host.Step();
            if (bob.Transform.Position.Y != 0f)
                startFrame = i;
        }
        Assert.InRange(startFrame, 0, 64 + 1);
    }

    [Fact]
    public void AutoDestroy_RemovesItsObjectAfterTheDelayOfGameTime()
    {
        var doomed = new SceneObject("Doomed").AddComponent<AutoDestroy>();
        // At half speed, 0.7 seconds runs 45 frames, or 0.35 seconds of game time, and 0.2 more
        // runs 13, giving 0.45 in total. The delay must end between the two, whereas in real time
        // the object would already be gone at the first check.
        _host.Engine.Time.TimeScale = 0.5f;
        Seconds(0.7f); // 0.35 s of game time
        Assert.True(EngineObject.Exists(doomed));
        Seconds(0.2f);
        Assert.False(EngineObject.Exists(doomed));
    }

    /// <summary>
    /// At 200 particles a second living one second each, about 200 are alive at once, well within
    /// the 1000-element buffers used to read them. The fixed seed makes runs repeatable.
    /// </summary>
    private static ParticleEffect Fountain()
    {
        var effect = CameraRig.Build<ParticleEffect>("Fountain", e =>
        {
            e.Loop = true;
            e.Rate = 200f;
            e.Lifetime = new FloatRange(1f);
            e.StartSpeed = new FloatRange(2f);
            e.Seed = 7;
        });
        return effect;
    }

    [Fact]
    public void TargetParticles_DrawsOlderParticlesIntoTheTarget_AndWithoutATargetLeavesThemFree()
    {
        var free = Fountain();
        var pulledEffect = Fountain();
        var target = new SceneObject("Counter").Transform;
        // A free particle gets at most 2 units from the emitter at the origin, so with the target
        // 20 units up only the pull can bring one close.
        target.Position = new Vector3(0, 20, 0);
        var pull = CameraRig.Build<TargetParticles>("Pull", p => p.Set("_effect", pulledEffect), pulledEffect.SceneObject);
        var untargeted = CameraRig.Build<TargetParticles>("Pull", p => p.Set("_effect", free), free.SceneObject);
        Seconds(0.5f);
        Assert.True(untargeted.Enabled);
        Assert.True(free.ParticleCount > 20);
        AssertNoParticleAbove(free, 2f); // speed 2 for at most a second: none got far

        pull.SetTarget(target);
        // One second is a full lifetime, so the particles read below were emitted after the target
        // was set.
        Seconds(1f);
        var buffer = new Particle[1000];
        var n = pulledEffect.GetParticles(buffer);
        var near = 0;
        for (var i = 0; i < n; i++)
        {
            var p = buffer[i];
            var distance = Vector3.Distance(pulledEffect.SimulationToWorld(p.Position), target.Position);
            if (p.Age < 0.1f)
                Assert.True(distance > 17f, "a particle younger than the delay was pulled");
            // Particles this close to their end have been pulled for nearly their whole life and
            // must have arrived.
            if (p.RemainingLifetime < 0.05f)
            {
                Assert.True(distance < 1.5f, $"an old particle is {distance} from the target");
                near++;
            }
        }
        // Without this count the loop would also pass if it had met no old particle at all.
        Assert.True(near > 0);
        AssertNoParticleAbove(free, 2f);
    }

    [Fact]
    public void TargetParticles_WithoutAnEffect_SwitchesItselfOff()
    {
        // No frame runs before the check: the component must already be off when AddComponent
        // returns.
        var pull = new SceneObject("Pull").AddComponent<TargetParticles>();
        Assert.False(pull.Enabled);
    }

    [Fact]
    public void BobbingSpinningAndPulledParticles_AllocateNothingPerFrame()
    {
        for (var i = 0; i < 4; i++)
            CameraRig.Build<UpDownMovement>($"Bob {i}", b => b.Set("_maxDelay", 0.5f).Set("_speed", 4f));
        new SceneObject("Spinner").AddComponent<Rotatable>();
        var effect = Fountain();
        CameraRig.Build<TargetParticles>("Pull", p => p.Set("_effect", effect), effect.SceneObject).SetTarget(new SceneObject("Counter").Transform);
        // Three seconds outlast the longest delay of 0.5 and the particles' lifetime of 1, so
        // everything is moving and the particle count has levelled off before allocations are
        // counted.
        Seconds(3f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Seconds(10f); // many swings and spins end and start again
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Measures the distance from the world origin in any direction, not just height, which works
    /// because the effects stand at the origin. It passes when there are no particles, so a caller
    /// that needs some must check the count itself.
    /// </summary>
    private static void AssertNoParticleAbove(ParticleEffect effect, float height)
    {
        var buffer = new Particle[1000];
        var n = effect.GetParticles(buffer);
        for (var i = 0; i < n; i++)
            Assert.True(effect.SimulationToWorld(buffer[i].Position).Length() <= height + 1e-3f);
    }
}
