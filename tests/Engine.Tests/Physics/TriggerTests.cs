/*
 * Moves colliders into and out of trigger zones and counts the begin, stay and end calls that
 * reach behaviours on each side. MoveAlongX places an object directly and steps the host after
 * each placement, while MoveTo hands the movement to a tween or to the Slide routine, which
 * advance inside the frame loop. Other tests change layers, trigger flags, enabled state or
 * activity while the objects overlap. The counts depend on the path and on how many frames have
 * run, so frame counts and distances have to be changed together.
 */
using System.Collections;
using System.Numerics;
using Brelt.Engine.Physics;
using Brelt.Engine.Tweening;

namespace Brelt.Engine.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>
    /// The three ways the moving box can be built: a solid collider with a kinematic body, a solid
    /// collider with no body at all, or a trigger collider with a kinematic body. In the last case
    /// both sides are triggers.
    /// </summary>
    public enum Mover
    {
        KinematicBody,
        PlainColliderMovedByTransform,
        KinematicTrigger,
    }

    [Theory]
    [InlineData(Mover.KinematicBody, false)]
    [InlineData(Mover.PlainColliderMovedByTransform, false)]
    [InlineData(Mover.KinematicTrigger, false)]
    [InlineData(Mover.KinematicBody, true)]
    public void A_box_moved_through_a_zone_reports_one_enter_and_one_exit_on_both_sides(Mover mover, bool kinematicZone)
    {
        using var world = new PhysicsWorldFixture();
        var zone = world.Box("Zone", Vector3.Zero, new Vector3(2f), trigger: true);
        if (kinematicZone)
            zone.AddComponent<Rigidbody>().IsKinematic = true;
        var zoneCalls = zone.AddComponent<ContactRecorder>();
        zoneCalls.Enabled = false; // contact calls reach disabled behaviours of active objects
        var hand = world.Box("Hand", new Vector3(-5f, 0f, 0f), new Vector3(0.5f), trigger: mover == Mover.KinematicTrigger);
        if (mover != Mover.PlainColliderMovedByTransform)
            hand.AddComponent<Rigidbody>().IsKinematic = true;
        var handCalls = hand.AddComponent<ContactRecorder>();

        // Each frame covers 0.2 units. The half sizes are 1 and 0.25, so the faces meet at x =
        // -1.25: frame 18 leaves the hand outside at -1.4 and frame 19 puts it inside at -1.2.
        MoveAlongX(world, hand, -5f, 0f, 25);
        Assert.Equal(1, zoneCalls.TriggerBegins);
        Assert.Equal(0, zoneCalls.TriggerEnds);
        Assert.Same(hand.GetComponent<BoxCollider>(), zoneCalls.LastOther);
        Assert.Equal(1, handCalls.TriggerBegins);
        Assert.Same(zone.GetComponent<BoxCollider>(), handCalls.LastOther);

        world.Host.RunFrames(10); // resting inside
        Assert.Equal(1, zoneCalls.TriggerBegins);
        // Resting must keep producing stays without a second begin. The bound is a minimum because
        // frames after the entry on the way in also count.
        Assert.True(zoneCalls.TriggerStays >= 10);

        MoveAlongX(world, hand, 0f, 5f, 25);
        world.Host.RunFrames(5);
        Assert.Equal(1, zoneCalls.TriggerBegins);
        Assert.Equal(1, zoneCalls.TriggerEnds);
        Assert.Equal(1, handCalls.TriggerEnds);
        // Even a solid hand must give the zone trigger calls only, not contact calls.
        Assert.Equal(0, zoneCalls.ContactBegins);
        // An exact comparison holds because the last step of MoveAlongX yields exactly 5, and it
        // shows that the zone did not push the hand aside.
        Assert.Equal(new Vector3(5f, 0f, 0f), hand.Transform.Position);
    }

    /// <summary>
    /// Who moves the box during a frame: the tween system or a routine on the hand's recorder.
    /// Either one writes the position from inside the host's step, not ahead of it as MoveAlongX
    /// does.
    /// </summary>
    public enum Drive
    {
        Tween,
        Routine,
    }

    /// <summary>
    /// Crosses three movers, two drives and two kinds of zone into 12 rows. A value added to either
    /// enum joins the rows by itself, but the test body treats an unknown drive as Routine.
    /// </summary>
    public static TheoryData<Mover, Drive, bool> MoversIntoAZone()
    {
        var data = new TheoryData<Mover, Drive, bool>();
        foreach (var mover in Enum.GetValues<Mover>())
            foreach (var drive in Enum.GetValues<Drive>())
                foreach (var kinematicZone in new[] { false, true })
                    data.Add(mover, drive, kinematicZone);
        return data;
    }

    // A 0.5 box moved by 1/16 unit a frame from x = -4 to 0 in a 2 box at the origin: at x = -1.25 it touches the
    // zone's face exactly, which is where a cast and an overlap test can disagree on whether it is in.
    [Theory]
    [MemberData(nameof(MoversIntoAZone))]
    public void A_box_moved_into_a_zone_and_out_again_enters_once_stays_and_exits_once(Mover mover, Drive drive, bool kinematicZone)
    {
        using var host = TestHosts.WithEmptyScene();
        // With the physics step as long as the frame, a frame brings one stay, which the exact
        // stays + 20 check below relies on.
        host.Engine.Time.FixedDeltaTime = TestHosts.Frame;
        var zone = new SceneObject("Zone");
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.Size = new Vector3(2f);
        zoneBox.IsTrigger = true;
        if (kinematicZone)
            zone.AddComponent<Rigidbody>().IsKinematic = true;
        var zoneCalls = zone.AddComponent<ContactRecorder>();
        var hand = new SceneObject("Hand");
        hand.Transform.Position = new Vector3(-4f, 0f, 0f);
        var handBox = hand.AddComponent<BoxCollider>();
        handBox.Size = new Vector3(0.5f);
        handBox.IsTrigger = mover == Mover.KinematicTrigger;
        if (mover != Mover.PlainColliderMovedByTransform)
            hand.AddComponent<Rigidbody>().IsKinematic = true;
        var handCalls = hand.AddComponent<ContactRecorder>();
        host.RunFrames(2);

        void MoveTo(float x)
        {
            if (drive == Drive.Tween)
                hand.Transform.TweenPosition(new Vector3(x, 0f, 0f), 1f).SetEase(Ease.Linear);
            else
                handCalls.StartRoutine(Slide(hand.Transform, x, 1f));
        }

        MoveTo(0f);
        // The one-second move takes 64 frames at 1/16 unit each, and the faces touch after 44 of
        // them. The other 32 frames rest at the target. Checking for an exit in every frame
        // catches a brief leave and re-entry at the touching face and names the frame.
        for (var frame = 0; frame < 96; frame++)
        {
            host.Step();
            Assert.True(zoneCalls.TriggerEnds == 0, $"the zone heard an exit at frame {frame} on the way in");
        }
        Assert.Equal(0f, hand.Transform.Position.X);
        Assert.Equal(1, zoneCalls.TriggerBegins);
        Assert.Equal(1, handCalls.TriggerBegins);
        // The number of stays so far depends on when the entry was noticed, so only the growth
        // over the next 20 frames is compared.
        var stays = zoneCalls.TriggerStays;
        host.RunFrames(20);
        Assert.Equal(stays + 20, zoneCalls.TriggerStays);

        MoveTo(-4f);
        host.RunFrames(96);
        Assert.Equal(-4f, hand.Transform.Position.X);
        // The begin counts are checked again after the way out, since leaving through the touching
        // face could also cause a second entry.
        Assert.Equal((1, 1), (zoneCalls.TriggerBegins, zoneCalls.TriggerEnds));
        Assert.Equal((1, 1), (handCalls.TriggerBegins, handCalls.TriggerEnds));
    }

    /// <summary>
    /// Moves along X only, keeping the starting Y and Z. It yields before the first move, so the
    /// position first changes when the routine is resumed, by that frame's delta time.
    /// </summary>
    private static IEnumerator Slide(Transform transform, float toX, float duration)
    {
        var from = transform.Position;
        var to = new Vector3(toX, from.Y, from.Z);
        for (var elapsed = 0f; elapsed < duration;)
        {
            yield return null;
            elapsed += Clock.DeltaTime;
            // Capping the fraction at 1 makes the last step land exactly on the target even when
            // elapsed passes duration, which the exact position checks need.
            transform.Position = Vector3.Lerp(from, to, MathF.Min(elapsed / duration, 1f));
        }
    }

    [Fact]
    public void A_collider_enabled_under_a_host_without_physics_installs_it_once()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.AddToBuild(new Brelt.Engine.SceneManagement.CodeSceneSource("Empty", static _ => { }));
        host.Engine.Start("Empty");
        // Guards the premise: starting the engine alone must not bring in physics, or the rest of
        // the test would prove nothing.
        Assert.Null(host.Engine.GetSystem<PhysicsSystem>());

        new SceneObject("Wall").AddComponent<BoxCollider>();
        new SceneObject("Ball").AddComponent<SphereCollider>();

        var system = host.Engine.GetSystem<PhysicsSystem>();
        Assert.NotNull(system);
        // Installing again must hand back the running system. A second one would split the bodies,
        // and the count of 2 below shows that both colliders landed in the same system.
        Assert.Same(system, PhysicsSystem.Install(host.Engine));
        Assert.Equal(2, system.BodyCount);
    }

    [Fact]
    public void Layers_that_do_not_collide_report_nothing()
    {
        using var world = new PhysicsWorldFixture();
        world.System.CollisionMatrix.SetCollision(2, 3, false);
        var zoneCalls = world.Box("Zone", Vector3.Zero, new Vector3(2f), trigger: true, layer: 2).AddComponent<ContactRecorder>();
        var hand = world.Box("Hand", new Vector3(-5f, 0f, 0f), new Vector3(0.5f), layer: 3);
        hand.AddComponent<Rigidbody>().IsKinematic = true;

        // The hand ends at the zone's centre, so the overlap is real and only the matrix entry for
        // layers 2 and 3 keeps it silent.
        MoveAlongX(world, hand, -5f, 0f, 25);

        Assert.Equal(0, zoneCalls.TriggerBegins);
        // Layer 0 still collides with layer 2. The hand is not moved, so the begin has to come
        // from the layer change alone.
        hand.Layer = 0;
        world.Host.RunFrames(2);
        Assert.Equal(1, zoneCalls.TriggerBegins);
    }

    [Fact]
    public void A_collider_enabled_while_inside_a_zone_reports_an_enter_and_disabling_it_an_exit_to_the_zone_only()
    {
        using var world = new PhysicsWorldFixture();
        var zoneCalls = world.Box("Zone", Vector3.Zero, new Vector3(4f), trigger: true).AddComponent<ContactRecorder>();
        var mouth = new SceneObject("Mouth");
        mouth.AddComponent<Rigidbody>().IsKinematic = true;
        var sphere = mouth.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        // Disabled before any frame runs, so the sphere sits in the zone for ten frames without
        // being noticed.
        sphere.Enabled = false;
        var mouthCalls = mouth.AddComponent<ContactRecorder>();

        world.Host.RunFrames(10);
        Assert.Equal(0, zoneCalls.TriggerBegins);

        sphere.Enabled = true;
        // One frame is enough: enabling must be picked up by the very next step.
        world.Host.RunFrames(1);
        Assert.Equal(1, zoneCalls.TriggerBegins);
        Assert.Equal(1, mouthCalls.TriggerBegins);

        sphere.Enabled = false;
        world.Host.RunFrames(3);
        Assert.Equal(1, zoneCalls.TriggerEnds);
        Assert.Equal(0, mouthCalls.TriggerEnds); // a disabled collider hears nothing
        Assert.Equal(1, zoneCalls.TriggerBegins);
    }

    [Fact]
    public void A_collider_made_a_trigger_in_play_reports_as_one_and_made_solid_again_stops()
    {
        using var world = new PhysicsWorldFixture();
        // Both boxes start at the origin and the zone starts solid, so they overlap from the first
        // frame without any trigger call.
        var zone = world.Box("Zone", Vector3.Zero, new Vector3(4f));
        var zoneCalls = zone.AddComponent<ContactRecorder>();
        var hand = world.Box("Hand", Vector3.Zero, new Vector3(0.5f));
        hand.AddComponent<Rigidbody>().IsKinematic = true;

        world.Host.RunFrames(5);
        Assert.Equal(0, zoneCalls.TriggerBegins);

        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        world.Host.RunFrames(5);
        Assert.Equal(1, zoneCalls.TriggerBegins);
        // Of the five frames one may go to the begin, leaving at least four stays.
        Assert.True(zoneCalls.TriggerStays >= 4);

        zone.GetComponent<BoxCollider>()!.IsTrigger = false;
        world.Host.RunFrames(2);
        // The baseline is taken two frames after the switch, which leaves room for the end call
        // before stays must stop growing.
        var stays = zoneCalls.TriggerStays;
        world.Host.RunFrames(5);
        Assert.Equal(1, zoneCalls.TriggerEnds);
        Assert.Equal(stays, zoneCalls.TriggerStays);
    }

    /// <summary>
    /// Overrides the begin call alone, so a zone carrying it beside other listeners shows whether
    /// calls are picked per behaviour. It is left unsealed for the subclass below.
    /// </summary>
    private class BeginsOnly : Behaviour
    {
        public int Begins;

        protected internal override void OnTriggerBegin(Collider other) => Begins++;
    }

    // Hears through the override it inherits.
    private sealed class InheritedBegins : BeginsOnly;

    private sealed class StaysOnly : Behaviour
    {
        public int Stays;

        protected internal override void OnTriggerStay(Collider other) => Stays++;
    }

    [Fact]
    public void Each_behaviour_hears_the_calls_it_overrides_even_beside_others_that_override_other_calls()
    {
        using var world = new PhysicsWorldFixture();
        var zone = world.Box("Zone", Vector3.Zero, new Vector3(4f), trigger: true);
        var begins = zone.AddComponent<BeginsOnly>();
        var inherited = zone.AddComponent<InheritedBegins>();
        var stays = zone.AddComponent<StaysOnly>();
        var all = zone.AddComponent<ContactRecorder>();
        var hand = world.Box("Hand", new Vector3(-5f, 0f, 0f), new Vector3(0.5f));
        hand.AddComponent<Rigidbody>().IsKinematic = true;

        // Steps of 0.5 bring the hand to x = -2 in frame 6, past the touching point at -2.25. Nine
        // frames follow inside the zone, enough for the five stays asked for below.
        MoveAlongX(world, hand, -5f, 0f, 10);
        world.Host.RunFrames(5);

        Assert.Equal(1, begins.Begins);
        Assert.Equal(1, inherited.Begins);
        Assert.Equal(all.TriggerStays, stays.Stays);
        Assert.True(stays.Stays >= 5);
    }

    // A type no other test makes: what it hears is found for the first time in this test.
    private sealed class FirstMetBegins : Behaviour
    {
        public int Begins;

        protected internal override void OnTriggerBegin(Collider other) => Begins++;
    }

    [Fact]
    public void A_call_to_a_behaviour_that_never_went_live_allocates_nothing_when_it_first_comes()
    {
        using var world = new PhysicsWorldFixture();
        var zone = world.Box("Zone", Vector3.Zero, new Vector3(2f), trigger: true);
        var listener = zone.AddComponent<FirstMetBegins>();
        listener.Enabled = false;
        var hand = world.Box("Hand", new Vector3(-5f, 0f, 0f), new Vector3(0.5f));
        hand.AddComponent<Rigidbody>().IsKinematic = true;
        // Runs the movement and frame code once before measuring, so first-use allocations are not
        // counted. At x = -4 the hand is still clear of the zone, and the listener has heard
        // nothing.
        MoveAlongX(world, hand, -5f, -4f, 5);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // The hand enters at x = -1.2 in the seventh of these ten frames, so the first call falls
        // inside the measured span. Whole frames are measured, so an allocation anywhere in them
        // on this thread fails the test.
        MoveAlongX(world, hand, -4f, 0f, 10);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1, listener.Begins);
        Assert.Equal(0L, allocated);
    }

    [Fact]
    public void An_inactive_object_receives_no_calls()
    {
        using var world = new PhysicsWorldFixture();
        var zone = world.Box("Zone", Vector3.Zero, new Vector3(4f), trigger: true);
        var zoneCalls = zone.AddComponent<ContactRecorder>();
        var hand = world.Box("Hand", Vector3.Zero, new Vector3(0.5f));
        hand.AddComponent<Rigidbody>().IsKinematic = true;
        world.Host.RunFrames(2);
        Assert.Equal(1, zoneCalls.TriggerBegins);

        // Deactivating the zone while the hand is inside must silence it completely: stays stop
        // and not even an end call arrives.
        zone.SetActive(false);
        world.Host.RunFrames(5);
        var stays = zoneCalls.TriggerStays;
        world.Host.RunFrames(5);

        Assert.Equal(stays, zoneCalls.TriggerStays);
        Assert.Equal(0, zoneCalls.TriggerEnds);
    }

    /// <summary>
    /// Places the object first and steps after, so each position is seen by one frame. The start
    /// position itself is not stepped. Multiplying by i before dividing makes the last position
    /// exactly the target for the whole-number distances used here.
    /// </summary>
    private static void MoveAlongX(PhysicsWorldFixture world, SceneObject obj, float from, float to, int frames)
    {
        for (var i = 1; i <= frames; i++)
        {
            obj.Transform.Position = new Vector3(from + (to - from) * i / frames, 0f, 0f);
            world.Host.Step();
        }
    }
}
