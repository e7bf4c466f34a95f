using System.Numerics;
using Brelt.Engine.Physics;

namespace Brelt.Engine.Tests.Physics;

/// <summary>Moves that cross trigger zones within one physics step.</summary>
public sealed class SweptTriggerTests
{
    public enum MoverShape
    {
        Sphere,
        Box,
    }

    public enum Drive
    {
        /// <summary>A plain collider whose transform is written.</summary>
        Transform,
        /// <summary>A kinematic rigid body whose transform is written.</summary>
        KinematicBody,
        /// <summary>A dynamic body without gravity, thrown fast enough to cross in one step.</summary>
        Dynamic,
    }

    public enum Layout
    {
        /// <summary>Thin zone A at x = -1; the mover goes from x = -3 to x = 3.</summary>
        OneZone,
        /// <summary>Thin zones A at x = -1 and B at x = 1; the mover goes from x = -3 to x = 3.</summary>
        TwoZones,
        /// <summary>The same zones; the mover goes from x = 3 to x = -3.</summary>
        TwoZonesBackward,
        /// <summary>Thin zone A at x = -1, thick zone B around x = 1; the mover goes from x = -3 to x = 1.</summary>
        EndsInside,
        /// <summary>The mover is a trigger zone; A is a static post at x = -1, B a resting kinematic body at x = 1.</summary>
        ZoneAcrossColliders,
        /// <summary>Thin zones A and B as in <see cref="TwoZones"/>; the mover goes from x = -3 to x = 3 beside them (z = 1.3).</summary>
        Beside,
    }

    [Fact]
    public void A_small_sphere_flicked_through_a_thin_zone_in_one_step_enters_then_exits()
    {
        using var world = new PhysicsWorldFixture();
        var zone = world.Box("Zone", Vector3.Zero, new Vector3(0.02f, 2f, 2f), trigger: true);
        var zoneCalls = zone.AddComponent<OrderRecorder>();
        var hand = new SceneObject("Hand");
        hand.Transform.Position = new Vector3(-2f, 0.3f, 0f);
        hand.AddComponent<SphereCollider>().Radius = 0.05f;
        var handCalls = hand.AddComponent<OrderRecorder>();
        world.Host.Step();

        hand.Transform.Position = new Vector3(2f, 0.3f, 0f);
        world.Host.Step();

        Assert.Equal("+Zone -Zone", handCalls.Text);
        Assert.Equal("+Hand -Hand", zoneCalls.Text);
        world.Host.RunFrames(3);
        Assert.Equal("+Zone -Zone", handCalls.Text);
        Assert.Equal(0, handCalls.Stays);
    }

    [Fact]
    public void A_collider_swaying_a_little_beside_a_zone_is_decided_by_the_ends_of_its_steps_without_a_sweep()
    {
        using var world = new PhysicsWorldFixture();
        var zone = world.Box("Zone", Vector3.Zero, new Vector3(1f), trigger: true);
        var zoneCalls = zone.AddComponent<OrderRecorder>();
        var hand = new SceneObject("Hand");
        // Beside an edge of the zone: inside its bounds, never touching it.
        hand.Transform.Position = new Vector3(0.65f, 0.65f, 0f);
        hand.AddComponent<SphereCollider>().Radius = 0.2f;
        world.Host.Step();

        for (var frame = 0; frame < 60; frame++)
        {
            hand.Transform.Position = new Vector3(0.65f, 0.65f, 0.1f * MathF.Sin(frame * 0.3f));
            world.Host.Step();
        }
        Assert.Equal(0, world.System.SweepCount);
        Assert.Equal("", zoneCalls.Text);

        hand.Transform.Position = new Vector3(-3f, 0f, 0f); // through the zone in one step: swept
        world.Host.Step();
        Assert.True(world.System.SweepCount > 0);
        Assert.Equal("+Hand -Hand", zoneCalls.Text);
    }

    [Theory]
    [InlineData(MoverShape.Sphere, Drive.Transform, Layout.OneZone, "+A -A")]
    [InlineData(MoverShape.Box, Drive.Transform, Layout.OneZone, "+A -A")]
    [InlineData(MoverShape.Sphere, Drive.KinematicBody, Layout.OneZone, "+A -A")]
    [InlineData(MoverShape.Box, Drive.KinematicBody, Layout.TwoZones, "+A -A +B -B")]
    [InlineData(MoverShape.Sphere, Drive.Transform, Layout.TwoZonesBackward, "+B -B +A -A")]
    [InlineData(MoverShape.Box, Drive.KinematicBody, Layout.EndsInside, "+A -A +B")]
    [InlineData(MoverShape.Sphere, Drive.Transform, Layout.EndsInside, "+A -A +B")]
    [InlineData(MoverShape.Box, Drive.Transform, Layout.ZoneAcrossColliders, "+A -A +B -B")]
    [InlineData(MoverShape.Sphere, Drive.KinematicBody, Layout.ZoneAcrossColliders, "+A -A +B -B")]
    [InlineData(MoverShape.Sphere, Drive.Dynamic, Layout.TwoZones, "+A -A +B -B")]
    [InlineData(MoverShape.Box, Drive.Dynamic, Layout.EndsInside, "+A -A +B")]
    [InlineData(MoverShape.Box, Drive.KinematicBody, Layout.Beside, "")]
    public void Zones_crossed_within_one_step_report_their_enters_and_exits_in_the_order_of_crossing(
        MoverShape shape, Drive drive, Layout layout, string expected)
    {
        using var world = new PhysicsWorldFixture();
        var others = new List<OrderRecorder>();
        var moverIsZone = layout == Layout.ZoneAcrossColliders;
        if (moverIsZone)
        {
            others.Add(world.Box("A", new Vector3(-1f, 0f, 0f), new Vector3(0.05f, 1f, 1f)).AddComponent<OrderRecorder>());
            var b = world.Box("B", new Vector3(1f, 0f, 0f), new Vector3(0.05f, 1f, 1f));
            b.AddComponent<Rigidbody>().IsKinematic = true;
            others.Add(b.AddComponent<OrderRecorder>());
        }
        else
        {
            others.Add(world.Box("A", new Vector3(-1f, 0f, 0f), new Vector3(0.02f, 2f, 2f), trigger: true).AddComponent<OrderRecorder>());
            if (layout != Layout.OneZone)
            {
                var thickness = layout == Layout.EndsInside ? 1f : 0.02f;
                others.Add(world.Box("B", new Vector3(1f, 0f, 0f), new Vector3(thickness, 2f, 2f), trigger: true).AddComponent<OrderRecorder>());
            }
        }

        var (from, to) = layout switch
        {
            Layout.TwoZonesBackward => (3f, -3f),
            Layout.EndsInside => (-3f, 1f),
            _ => (-3f, 3f),
        };
        var z = layout == Layout.Beside ? 1.3f : 0.1f;
        var mover = new SceneObject("Mover");
        mover.Transform.Position = new Vector3(from, 0.2f, z);
        Collider collider = shape == MoverShape.Sphere ? mover.AddComponent<SphereCollider>() : mover.AddComponent<BoxCollider>();
        if (collider is SphereCollider sphere)
            sphere.Radius = 0.1f;
        else
            ((BoxCollider)collider).Size = new Vector3(0.2f, 0.3f, 0.2f);
        collider.IsTrigger = moverIsZone;
        Rigidbody? body = null;
        if (drive != Drive.Transform)
        {
            body = mover.AddComponent<Rigidbody>();
            body.IsKinematic = drive == Drive.KinematicBody;
            body.UseGravity = false;
        }
        var calls = mover.AddComponent<OrderRecorder>();
        world.Host.Step(); // placed where it starts
        Assert.Equal("", calls.Text);

        if (drive == Drive.Dynamic)
            body!.Velocity = new Vector3((to - from) / world.Host.Engine.Time.FixedDeltaTime, 0f, 0f);
        else
            mover.Transform.Position = new Vector3(to, 0.2f, z);
        world.Host.Step();

        Assert.Equal(expected, calls.Text);
        if (drive == Drive.Dynamic)
            body!.Velocity = Vector3.Zero;
        world.Host.RunFrames(3);
        Assert.Equal(expected, calls.Text); // nothing late, nothing twice
        foreach (var other in others)
        {
            var seen = expected.Contains("+" + other.SceneObject.Name, StringComparison.Ordinal);
            var left = expected.Contains("-" + other.SceneObject.Name, StringComparison.Ordinal);
            Assert.Equal(seen ? left ? "+Mover -Mover" : "+Mover" : "", other.Text);
        }
    }

    [Fact]
    public void A_teleport_across_a_zone_is_no_path_and_crosses_nothing()
    {
        using var world = new PhysicsWorldFixture();
        var zoneCalls = world.Box("Zone", Vector3.Zero, new Vector3(0.02f, 2f, 2f), trigger: true).AddComponent<OrderRecorder>();
        var hand = world.Box("Hand", new Vector3(-2f, 0f, 0f), new Vector3(0.1f));
        var body = hand.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        world.Host.Step();

        body.Position = new Vector3(2f, 0f, 0f);
        world.Host.RunFrames(2);

        Assert.Equal("", zoneCalls.Text);
        Assert.Equal(new Vector3(2f, 0f, 0f), hand.Transform.Position);
    }

    [Fact]
    public void A_mover_resting_inside_a_zone_and_one_turning_in_place_report_only_stays()
    {
        using var world = new PhysicsWorldFixture();
        var zoneCalls = world.Box("Zone", Vector3.Zero, new Vector3(4f), trigger: true).AddComponent<OrderRecorder>();
        var arm = world.Box("Arm", new Vector3(0.5f, 0f, 0f), new Vector3(2f, 0.2f, 0.2f));
        arm.AddComponent<Rigidbody>().IsKinematic = true;
        world.Host.Step();

        for (var i = 1; i <= 20; i++)
        {
            arm.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.4f);
            world.Host.Step();
        }

        Assert.Equal("+Arm", zoneCalls.Text);
        Assert.Equal(20, zoneCalls.Stays);
    }

    [Fact]
    public void A_rod_turned_past_a_post_within_one_step_touches_it()
    {
        using var world = new PhysicsWorldFixture();
        var post = world.Box("Post", new Vector3(0f, 0f, 0.8f), new Vector3(0.05f, 0.5f, 0.05f), trigger: true);
        var postCalls = post.AddComponent<OrderRecorder>();
        // A rod along x, centred on its pivot, turned about y by 120 degrees in one step: it passes over the post
        // on the way (at 90 degrees) and misses it at both ends of the turn.
        var rod = world.Box("Rod", Vector3.Zero, new Vector3(2f, 0.1f, 0.1f));
        rod.AddComponent<Rigidbody>().IsKinematic = true;
        world.Host.Step();

        rod.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 2f / 3f);
        world.Host.Step();

        Assert.Equal("+Rod -Rod", postCalls.Text);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    public void A_turning_cast_and_its_sampled_fallback_place_the_crossing_at_the_same_time(float slide)
    {
        using var world = new PhysicsWorldFixture();
        var post = world.Box("Post", new Vector3(slide * 0.75f, 0f, 0.8f), new Vector3(0.05f, 0.5f, 0.05f), trigger: true);
        var rod = world.Box("Rod", Vector3.Zero, new Vector3(2f, 0.1f, 0.1f));
        rod.AddComponent<Rigidbody>().IsKinematic = true;
        world.Host.Step();
        rod.Transform.SetPositionAndRotation(new Vector3(slide, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 2f / 3f));
        world.Host.Step();

        var rodCollider = rod.GetComponent<BoxCollider>()!;
        var postCollider = post.GetComponent<BoxCollider>()!;
        Assert.True(SweptPath.PathTouches(rodCollider, rodCollider.Shape!, postCollider, postCollider.Shape!, out var enter, out var exit));
        Assert.True(SweptPath.SamplePath(rodCollider, rodCollider.Shape!, postCollider, postCollider.Shape!, 0f, 1f, out var sampledEnter, out var sampledExit));

        // The rod is over the post at 90 of its 120 degrees, give or take its and the post's half widths.
        Assert.InRange(enter, 0.68f, 0.75f);
        Assert.InRange(exit, 0.75f, 0.82f);
        Assert.InRange(sampledEnter, enter - 0.05f, enter + 0.05f);
        Assert.InRange(sampledExit, exit - 0.05f, exit + 0.05f);
    }

    [Fact]
    public void Steps_that_flick_a_hand_through_zones_allocate_nothing()
    {
        using var world = new PhysicsWorldFixture();
        for (var i = 0; i < 4; i++)
            world.Box($"Zone{i}", new Vector3(i - 1.5f, 0f, 0f), new Vector3(0.02f, 2f, 2f), trigger: true).AddComponent<ContactRecorder>();
        world.Box("Room", Vector3.Zero, new Vector3(10f), trigger: true).AddComponent<ContactRecorder>();
        var hand = new SceneObject("Hand");
        hand.AddComponent<SphereCollider>().Radius = 0.05f;
        hand.AddComponent<Rigidbody>().IsKinematic = true;
        var calls = hand.AddComponent<ContactRecorder>();
        var crate = world.Box("Crate", new Vector3(0f, 0f, 1.5f), new Vector3(0.3f));
        crate.AddComponent<Rigidbody>().UseGravity = false;
        var step = 0;
        void Flick()
        {
            step++;
            var side = step % 2 == 0 ? -3f : 3f;
            hand.Transform.SetPositionAndRotation(new Vector3(side, 0.1f * (step % 3), 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, step * 0.7f));
            crate.GetComponent<Rigidbody>()!.Velocity = new Vector3(side * 50f, 0f, 0f);
            world.System.Step(1f / 50f);
        }
        for (var i = 0; i < 200; i++)
            Flick();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10_000; i++)
            Flick();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(calls.TriggerBegins > 4 * 10_000, $"the hand entered zones {calls.TriggerBegins} times");
    }

    [Fact]
    public void A_fresh_worlds_first_trigger_entries_allocate_nothing()
    {
        // The first world pays what the process does once; the second meets its first pairs and events with what it
        // made when it was created.
        FirstEntries(out _);
        var allocated = FirstEntries(out var hand);

        Assert.Equal(0, allocated);
        Assert.True(hand.TriggerBegins >= 6 && hand.TriggerEnds >= 6, $"the hand entered {hand.TriggerBegins} and left {hand.TriggerEnds} zones");
    }

    /// <summary>Sweeps a hand, which touched nothing until then, through six zones in a row; the bytes the sweep allocated.</summary>
    private static long FirstEntries(out ContactRecorder hand)
    {
        using var world = new PhysicsWorldFixture();
        for (var i = 0; i < 6; i++)
            world.Box($"Zone{i}", new Vector3(i, 0f, 0f), new Vector3(0.6f, 1f, 1f), trigger: true).AddComponent<ContactRecorder>();
        var mover = new SceneObject("Hand");
        mover.Transform.Position = new Vector3(-4f, 0f, 0f);
        mover.AddComponent<SphereCollider>().Radius = 0.1f;
        mover.AddComponent<Rigidbody>().IsKinematic = true;
        hand = mover.AddComponent<ContactRecorder>();
        // The same sweep beside the row first, so what the engine keeps for a moving body has grown already.
        for (var i = 0; i <= 60; i++)
        {
            mover.Transform.Position = new Vector3(-4f + i * 0.2f, 0f, 3f);
            world.System.Step(1f / 50f);
        }
        mover.Transform.Position = new Vector3(-4f, 0f, 0f);
        world.System.Step(1f / 50f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i <= 60; i++)
        {
            mover.Transform.Position = new Vector3(-4f + i * 0.2f, 0f, 0f);
            world.System.Step(1f / 50f);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Writes "+Name" for each trigger enter and "-Name" for each exit, in the order they arrive.</summary>
    private sealed class OrderRecorder : Behaviour
    {
        private readonly List<string> _log = new();

        public int Stays;

        public string Text => string.Join(' ', _log);

        protected internal override void OnTriggerBegin(Collider other) => _log.Add("+" + other.SceneObject.Name);

        protected internal override void OnTriggerStay(Collider other) => Stays++;

        protected internal override void OnTriggerEnd(Collider other) => _log.Add("-" + other.SceneObject.Name);
    }
}
