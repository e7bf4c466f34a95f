/*
 * Exercises rigid bodies end to end: landing, contact calls, switches between kinematic and
 * dynamic, poses written from outside, joints, repeatability and allocation. Each test builds its
 * own PhysicsWorldFixture, places objects, runs frames of 0.02 s and then reads transforms or the
 * counts kept by recorder components. The small behaviours nested here act from inside a physics
 * or frame call, where a test body cannot reach. Most ranges follow from the floor's top being at
 * y = 0, so a unit crate rests with its centre at 0.5.
 */
using System.Numerics;
using Brelt.Engine.Physics;

namespace Brelt.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    [Fact]
    public void A_falling_body_lands_and_reports_one_collision_enter_with_contact_points()
    {
        using var world = new PhysicsWorldFixture();
        var floor = world.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var floorCalls = floor.AddComponent<ContactRecorder>();
        var crate = world.Box("Crate", new Vector3(0f, 3f, 0f), Vector3.One);
        crate.AddComponent<Rigidbody>();
        var crateCalls = crate.AddComponent<ContactRecorder>();

        world.Host.RunFrames(150);

        Assert.Equal(1, crateCalls.ContactBegins);
        // One begin and no end together mean that the contact did not flicker while the crate
        // settled.
        Assert.Equal(0, crateCalls.ContactEnds);
        Assert.True(crateCalls.ContactStays > 50);
        Assert.Same(floor.GetComponent<BoxCollider>(), crateCalls.LastOther);
        Assert.NotEmpty(crateCalls.FirstContacts);
        foreach (var c in crateCalls.FirstContacts)
        {
            // The points belong near the floor's top at y = 0 and within the crate's half width of
            // 0.5, with a small margin for the depth and place of the first touch.
            Assert.InRange(c.Point.Y, -0.15f, 0.15f);
            Assert.InRange(c.Point.X, -0.55f, 0.55f);
            Assert.True(c.Normal.Y > 0.99f, $"the normal {c.Normal} should push the crate up");
        }
        Assert.Equal(1, floorCalls.ContactBegins);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.52f);
    }

    [Fact]
    public async Task A_system_made_ahead_is_the_one_installed_once_and_simulates_like_any_other()
    {
        var ahead = PhysicsSystem.PrepareAhead();
        PhysicsSystem first;
        // The block disposes this world before the next one is made, while first outlives it for
        // the last comparison.
        using (var world = new PhysicsWorldFixture(ahead))
        {
            first = world.System;
            Assert.Same(await ahead, first);
            world.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
            var crate = world.Box("Crate", new Vector3(0f, 3f, 0f), Vector3.One);
            crate.AddComponent<Rigidbody>();

            world.Host.RunFrames(150);

            Assert.Same(first, world.Host.Engine.GetSystem<PhysicsSystem>());
            Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.52f);
        }
        // Made without a prepared task, so it must get a system of its own and not the one already
        // used.
        using var next = new PhysicsWorldFixture();
        Assert.NotSame(first, next.System);
    }

    [Fact]
    public void A_resting_body_turned_kinematic_ends_its_contact_with_the_floor_once()
    {
        using var world = new PhysicsWorldFixture();
        var floor = world.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var floorCalls = floor.AddComponent<ContactRecorder>();
        var crate = world.Box("Crate", new Vector3(0f, 0.6f, 0f), Vector3.One);
        var body = crate.AddComponent<Rigidbody>();
        world.Host.RunFrames(30);
        Assert.Equal(1, floorCalls.ContactBegins);

        // The physics engine drops the contact of a kinematic and a static body without telling.
        body.IsKinematic = true;
        world.Host.RunFrames(10);

        Assert.Equal(1, floorCalls.ContactEnds);
        // Taken after the end call: a count that stays put over ten more frames shows that the
        // pair is really gone and not still reported.
        var stays = floorCalls.ContactStays;
        world.Host.RunFrames(10);
        Assert.Equal(stays, floorCalls.ContactStays);
    }

    [Fact]
    public void A_kinematic_trigger_turned_dynamic_and_solid_takes_an_impulse_and_falls()
    {
        using var world = new PhysicsWorldFixture();
        var floorCalls = world.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f)).AddComponent<ContactRecorder>();
        var enemy = new SceneObject("Enemy");
        enemy.Transform.Position = new Vector3(0f, 5f, 0f);
        var body = enemy.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Mass = 5f;
        var capsule = enemy.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
        world.Host.RunFrames(20);
        // Exact equality is meant: a kinematic body without gravity must not drift at all in 20
        // steps.
        Assert.Equal(new Vector3(0f, 5f, 0f), enemy.Transform.Position);

        body.UseGravity = true;
        body.IsKinematic = false;
        capsule.IsTrigger = false;
        body.AddImpulse(new Vector3(10f, 0f, 0f));

        // An impulse of 10 on a mass of 5 gives 2 units/s, and it must be readable at once, before
        // any step has run.
        Assert.Equal(2f, body.Velocity.X, 3);
        // 25 frames are 0.5 s, so at 2 units/s the body moves about 1 unit sideways while it
        // falls, still clear of the floor.
        world.Host.RunFrames(25);
        Assert.InRange(enemy.Transform.Position.X, 0.9f, 1.1f);
        Assert.True(enemy.Transform.Position.Y < 4f);
        Assert.Equal(0, floorCalls.ContactBegins + floorCalls.TriggerBegins);

        world.Host.RunFrames(100);
        Assert.Equal(1, floorCalls.ContactBegins); // solid now: it lands instead of passing through
        Assert.True(enemy.Transform.Position.Y > 0f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_pushed_in_the_frame_it_is_made_keeps_its_speed(bool byImpulse)
    {
        using var world = new PhysicsWorldFixture();
        // Lets the world run first, so the shot joins a simulation already under way and is pushed
        // before it has seen a step.
        world.Host.RunFrames(2);
        var shot = new SceneObject("Shot");
        shot.Transform.Position = new Vector3(0f, 5f, 0f);
        shot.AddComponent<SphereCollider>();
        var body = shot.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = 2f;
        // Both ways aim at the same speed: an impulse of 10 on a mass of 2 is 5 units/s, so one
        // set of ranges serves both cases.
        if (byImpulse)
            body.AddImpulse(new Vector3(10f, 0f, 0f));
        else
            body.Velocity = new Vector3(5f, 0f, 0f);

        world.Host.RunFrames(10);

        // 5 units/s for 0.2 s, less the engine's slight damping.
        Assert.InRange(body.Velocity.X, 4.8f, 5f);
        Assert.InRange(shot.Transform.Position.X, 0.95f, 1.01f);
    }

    [Fact]
    public void Contact_calls_may_destroy_and_disable_what_they_touch()
    {
        // Captured before the world exists, so that errors logged at any point of the run reach
        // the last check.
        using var log = Log.Capture();
        using var world = new PhysicsWorldFixture();
        var floor = world.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var floorCalls = floor.AddComponent<ContactRecorder>();
        var crate = world.Box("Crate", new Vector3(0f, 2f, 0f), Vector3.One);
        crate.AddComponent<Rigidbody>();
        var breaker = crate.AddComponent<FloorBreaker>();

        world.Host.RunFrames(100);

        Assert.Equal(1, breaker.Hits);
        Assert.False(EngineObject.Exists(floor));
        // Only stays and ends are counted; whether the floor hears its own begin before it is
        // destroyed is left open.
        Assert.Equal(0, floorCalls.ContactStays + floorCalls.ContactEnds); // nothing reaches a destroyed object
        Assert.True(crate.Transform.Position.Y < -2f, "with the floor gone the crate falls on");
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Changes its own collider and destroys the other object from within the contact call, while
    /// the physics is still handing out calls for that pair.
    /// </summary>
    private sealed class FloorBreaker : Behaviour
    {
        public int Hits;

        protected internal override void OnContactBegin(Collision collision)
        {
            Hits++;
            GetComponent<BoxCollider>()!.IsTrigger = true;
            DestroyImmediate(collision.SceneObject);
        }
    }

    [Fact]
    public void A_pose_written_over_a_dynamic_body_later_in_the_frame_is_replaced_by_the_simulated_one()
    {
        using var world = new PhysicsWorldFixture();
        var bone = new SceneObject("Bone");
        bone.Transform.Position = new Vector3(0f, 10f, 0f);
        bone.AddComponent<SphereCollider>();
        bone.AddComponent<Rigidbody>();
        var animator = bone.AddComponent<PoseWriter>();
        world.Host.RunFrames(20);

        // Shows that the writer did run; otherwise the pose checks below would pass with nothing
        // to replace.
        Assert.True(animator.Writes > 0);
        Assert.True(bone.Transform.Position.Y < 9.5f);
        // A write that survived would leave x at 3 and y at 10; the simulated body only falls, so
        // its x stays exactly 0.
        Assert.Equal(0f, bone.Transform.Position.X);
    }

    [Fact]
    public void A_pose_written_over_a_sleeping_body_before_the_step_is_replaced_by_the_simulated_one()
    {
        using var world = new PhysicsWorldFixture();
        world.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var crate = world.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        var body = crate.AddComponent<Rigidbody>();
        var writer = crate.AddComponent<StepPoseWriter>();
        world.Host.RunFrames(200);
        // The case depends on real sleep: a sleeping body does not move, so its transform must be
        // put back even though the simulation has no new pose for it.
        Assert.True(body.IsSleeping);

        writer.Armed = true;
        world.Host.RunFrames(1);

        Assert.Equal(0f, crate.Transform.Position.X, 3);
        // Transform and body must agree exactly; the check above allows for the tiny sideways
        // drift of settling.
        Assert.Equal(body.Position, crate.Transform.Position);
    }

    /// <summary>
    /// Writes one wrong pose in the physics step after it is armed, then disarms itself, so a
    /// single frame shows whether the pose is put back.
    /// </summary>
    private sealed class StepPoseWriter : Behaviour
    {
        public bool Armed;

        protected override void OnPhysicsStep()
        {
            if (!Armed)
                return;
            Armed = false;
            Transform.Position = new Vector3(3f, 0.5f, 0f);
        }
    }

    /// <summary>
    /// Overwrites the pose late in the frame, much as an animation would, and counts its writes.
    /// </summary>
    private sealed class PoseWriter : Behaviour
    {
        public int Writes;

        protected override void OnLateFrame()
        {
            Transform.Position = new Vector3(3f, 10f, 0f);
            Writes++;
        }
    }

    [Fact]
    public void Time_scale_zero_stops_physics_and_one_resumes_it()
    {
        using var world = new PhysicsWorldFixture();
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0f, 10f, 0f);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();
        world.Host.RunFrames(10);
        var frozenAt = ball.Transform.Position;
        var steps = world.System.StepCount;

        world.Host.Engine.Time.TimeScale = 0f;
        world.Host.RunFrames(60);

        Assert.Equal(frozenAt, ball.Transform.Position);
        // The step count is checked as well as the position, so steps that ran without moving the
        // ball would be noticed.
        Assert.Equal(steps, world.System.StepCount);

        world.Host.Engine.Time.TimeScale = 1f;
        world.Host.RunFrames(5);
        Assert.True(ball.Transform.Position.Y < frozenAt.Y);
    }

    [Fact]
    public void The_same_scene_simulates_the_same_way_every_run()
    {
        Assert.Equal(RunPile(), RunPile());
    }

    /// <summary>
    /// Runs a pile of crates with a pusher driven into it and folds the final poses into one
    /// number, so that two runs can be compared with one equality.
    /// </summary>
    private static ulong RunPile()
    {
        using var world = new PhysicsWorldFixture();
        world.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(30f, 1f, 30f));
        var objects = new List<SceneObject>();
        for (var i = 0; i < 30; i++)
        {
            // Crate 7 starts at (0.4, 8.7, 0.6). The rise of 1.1 per unit crate leaves gaps of
            // 0.1, so none overlap at the start, and the uneven offsets make the pile topple.
            var crate = world.Box($"Crate{i}", new Vector3(i % 3 * 0.4f, 1f + i * 1.1f, i % 5 * 0.3f), Vector3.One);
            crate.AddComponent<Rigidbody>();
            objects.Add(crate);
        }
        var pusher = world.Box("Pusher", new Vector3(-6f, 0.5f, 0f), new Vector3(1f, 1f, 4f));
        pusher.AddComponent<Rigidbody>().IsKinematic = true;
        objects.Add(pusher);
        for (var frame = 0; frame < 200; frame++)
        {
            // Moves 0.04 per frame, or 2 units/s, from x = -6 to 1.96 in the last frame, which
            // carries it through where the crates come down.
            pusher.Transform.Position = new Vector3(-6f + frame * 0.04f, 0.5f, 0f);
            world.Host.Step();
        }
        var hash = 14695981039346656037UL;
        foreach (var obj in objects)
        {
            var p = obj.Transform.Position;
            var r = obj.Transform.Rotation;
            // Uses the raw bits of each float, not a rounded value, so a difference in the last
            // bit counts. The order of objects and of components matters too.
            foreach (var f in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W])
                hash = (hash ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
        }
        return hash;
    }

    [Fact]
    public void A_body_whose_collider_is_offset_lands_without_tumbling()
    {
        using var world = new PhysicsWorldFixture();
        world.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(-2f, 2f, 0f);
        var left = crate.AddComponent<BoxCollider>();
        // With the origin at x = -2, the two boxes sit at x = 0 and x = 1, side by side and both
        // away from the origin.
        left.Center = new Vector3(2f, 0f, 0f);
        var right = crate.AddComponent<BoxCollider>();
        right.Center = new Vector3(3f, 0f, 0f);
        crate.AddComponent<Rigidbody>();

        world.Host.RunFrames(150);

        // The origin stays 2.5 m from the shapes' centre, and the pair lands flat.
        Assert.InRange(crate.Transform.Position.X, -2.05f, -1.95f);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.52f);
        // The absolute value is needed because a quaternion and its negative are the same
        // rotation; 0.999 allows a turn of about 5 degrees.
        Assert.True(MathF.Abs(crate.Transform.Rotation.W) > 0.999f, $"it turned to {crate.Transform.EulerAngles}");
        Assert.InRange(left.Bounds.Center.X, -0.05f, 0.05f);
    }

    [Fact]
    public void A_hinge_keeps_its_bar_within_the_limits()
    {
        using var world = new PhysicsWorldFixture();
        var bar = world.Box("Bar", new Vector3(1f, 5f, 0f), new Vector3(2f, 0.2f, 0.2f));
        bar.AddComponent<Rigidbody>();
        var hinge = bar.AddComponent<HingeJoint>();
        // The bar is 2 long with its centre at x = 1, so this puts the hinge at its left end, at
        // world (0, 5, 0), and gravity swings the right end down.
        hinge.Anchor = new Vector3(-1f, 0f, 0f);
        hinge.Axis = Vector3.UnitZ;
        hinge.UseLimits = true;
        hinge.MinAngle = -20f;
        hinge.MaxAngle = 20f;

        var widest = 0f;
        for (var i = 0; i < 150; i++)
        {
            world.Host.Step();
            // Looks at every step, not just the last, so a brief swing past a limit is caught; the
            // sign is dropped because either limit counts.
            widest = MathF.Max(widest, MathF.Abs(hinge.Angle));
        }

        Assert.True(hinge.IsActive);
        Assert.InRange(widest, 15f, 28f); // soft limit: reaches it, may overshoot a little
        // Measures the angle again from the bar's own pose, so the check does not rest on what the
        // hinge reports.
        var dir = bar.Transform.TransformDirection(Vector3.UnitX);
        Assert.InRange(MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI, -28f, 0f); // hanging at the lower limit
        Assert.InRange(bar.Transform.Position.Z, -0.01f, 0.01f);
    }

    [Fact]
    public void A_body_hung_from_a_ball_socket_keeps_its_anchor()
    {
        using var world = new PhysicsWorldFixture();
        var arm = world.Box("Arm", new Vector3(1f, 5f, 0f), new Vector3(2f, 0.2f, 0.2f));
        arm.AddComponent<Rigidbody>();
        var joint = arm.AddComponent<BallSocketJoint>();
        joint.Anchor = new Vector3(-1f, 0f, 0f); // world (0, 5, 0)
        // Both limits are off so that the arm can swing freely from level to straight down.
        joint.LimitSwing = false;
        joint.LimitTwist = false;

        var lowest = float.MaxValue;
        var worstDrift = 0f;
        for (var i = 0; i < 200; i++)
        {
            world.Host.Step();
            lowest = MathF.Min(lowest, arm.Transform.Position.Y);
            // Where the arm's pose puts the anchored end after this step; its distance from (0, 5,
            // 0) is how far the joint has given way.
            var anchor = arm.Transform.TransformPoint(new Vector3(-1f, 0f, 0f));
            worstDrift = MathF.Max(worstDrift, Vector3.Distance(anchor, new Vector3(0f, 5f, 0f)));
        }

        Assert.True(joint.IsActive);
        Assert.True(worstDrift < 0.05f, $"the anchor drifted by {worstDrift}");
        // The arm's centre is 1 from the anchor, so hanging straight down puts it at y = 5 - 1 =
        // 4. The lowest point is used since the arm may still be swinging when the run ends.
        Assert.InRange(lowest, 3.9f, 4.1f); // swung down to hang below the anchor
    }

    [Fact]
    public void Steady_steps_allocate_nothing()
    {
        using var world = new PhysicsWorldFixture();
        world.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(30f, 1f, 30f));
        // Spans y = -3 to 3 around all the crates, so trigger pairs are part of the measured steps
        // besides the contacts with the floor.
        world.Box("Zone", Vector3.Zero, new Vector3(30f, 6f, 30f), trigger: true).AddComponent<ContactRecorder>();
        for (var i = 0; i < 20; i++)
        {
            var crate = world.Box($"Crate{i}", new Vector3(i * 1.2f - 12f, 0.5f, 0f), Vector3.One);
            crate.AddComponent<Rigidbody>();
            crate.AddComponent<ContactRecorder>();
        }
        // At z = 3 it slides past the crates at z = 0 without touching them, which keeps a moving
        // body in the scene while the crates stay undisturbed.
        var pusher = world.Box("Pusher", new Vector3(0f, 0.5f, 3f), Vector3.One);
        pusher.AddComponent<Rigidbody>().IsKinematic = true;
        // Lets the crates settle and one-time allocations happen before the measurement starts.
        world.Host.RunFrames(100);

        // Counts allocations of this thread only, so the steps must be run from this same thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            pusher.Transform.Position = new Vector3(MathF.Sin(i * 0.1f) * 5f, 0.5f, 3f);
            // Steps the physics directly, so that the rest of a host frame is not part of the
            // measurement.
            world.System.Step(1f / 50f);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
