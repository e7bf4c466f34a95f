/*
 * Checks that animation frames allocate no managed memory once warmed up. Twenty actors each get a
 * state graph, a clip player and a two-bone IK chain, and a Driver on each keeps all three busy
 * from frame to frame. The test steps past the warm-up, measures the thread's allocation counter
 * across 600 more steps, and then uses the event probes to show that the measured frames did real
 * work.
 */
using System.Numerics;
using Brelt.Engine.Animation;
using Brelt.Engine.Rendering;

namespace Brelt.Engine.Tests.Animation;

public sealed class AnimationAllocationTests
{
    /// <summary>Sets the controller's triggers in turn, refills the clip player's queue and moves the IK target.</summary>
    private sealed class Driver : Behaviour
    {
        /// <summary>
        /// Resolved once, so this trigger is set by id while Idle and Death are set by name; both
        /// routes are measured.
        /// </summary>
        private static readonly int Walk = AnimationController.ParameterId("Walk");
        public AnimationController Controller = null!;
        public ClipPlayer Player = null!;
        public Transform Target = null!;
        private int _frame;

        protected override void OnFrame()
        {
            _frame++;
            // Death fires on frames 20, 60, 100 and Idle on 40, 80, 120. On every 60th frame Walk
            // is set as well, so two triggers arrive in the same frame.
            if (_frame % 20 == 0)
                Controller.SetTrigger(_frame % 40 == 0 ? "Idle" : "Death");
            if (_frame % 30 == 0)
                Controller.SetTrigger(Walk);
            // Refilling only an empty queue keeps cross-fades coming without letting the queue
            // grow.
            if (Player.QueuedCount == 0)
                Player.QueueCrossFade(_frame % 2 == 0 ? "Flap" : "Glide", 0.1f);
            // Moves x between 0.3 and 0.9, so the IK has a new target to solve for each frame.
            Target.LocalPosition = new Vector3(0.6f + 0.3f * MathF.Sin(_frame * 0.1f), -1.2f, 0.2f);
        }
    }

    private static AnimationGraph Graph()
    {
        var walk = Clips.Ramp("Walk", 0.5f, loop: true, events: [Clips.Event(0f), Clips.Event(0.25f)]);
        // Colour and rotation curves on the head widen the measured work to more property kinds.
        walk.Curves.Add(new ClipCurve { Path = "Body/Head", Property = AnimatedProperty.Color, R = new Curve(new(0f, 0f), new(0.5f, 1f)) });
        walk.Curves.Add(new ClipCurve { Path = "Body/Head", Property = AnimatedProperty.LocalRotation, Z = new Curve(new(0f, -10f), new(0.5f, 10f)) });
        return new AnimationGraph
        {
            Triggers = { "Idle", "Walk", "Death" },
            States =
            {
                Clips.State("Idle", Clips.Hold("Idle", 1f)),
                Clips.State("Walk", walk),
                Clips.State("Death", Clips.Ramp("Death", 0.3f, events: Clips.Event(0.3f, nameof(EventProbe.Dead)))),
            },
            Transitions =
            {
                Clips.Route("*", "Walk", "Walk", 0.2f),
                Clips.Route("*", "Idle", "Idle", 0.1f),
                Clips.Route("*", "Death", "Death"),
            },
        };
    }

    [Fact]
    public void Steady_frames_of_controllers_clip_players_and_ik_allocate_nothing()
    {
        using var t = new TestScene();
        var probes = new List<EventProbe>();
        for (var i = 0; i < 20; i++)
        {
            var (controller, body, probe) = Clips.Actor(Graph());
            probes.Add(probe);
            // The renderer gives Walk's colour curve a material to drive.
            body.Find("Head")!.SceneObject.AddComponent<MeshRenderer>();
            var hip = new SceneObject("Hip").Transform;
            hip.SetParent(controller.Transform, false);
            var knee = new SceneObject("Knee").Transform;
            knee.SetParent(hip, false);
            // Knee and foot each hang one unit below their parent, forming a straight chain two
            // units long.
            knee.LocalPosition = new(0f, -1f, 0f);
            var foot = new SceneObject("Foot").Transform;
            foot.SetParent(knee, false);
            foot.LocalPosition = new(0f, -1f, 0f);
            var target = new SceneObject("Target").Transform;
            var ik = controller.SceneObject.AddComponent<Rig>().SceneObject.AddComponent<TwoBoneIkConstraint>();
            (ik.Root, ik.Mid, ik.Tip, ik.Target) = (hip, knee, foot, target);
            var player = controller.SceneObject.AddComponent<ClipPlayer>();
            player.Clips.Add(Clips.Ramp("Flap", 0.2f, path: "Body/Head"));
            player.Clips.Add(Clips.Hold("Glide", 1f, 0.3f, loop: false, path: "Body/Head"));
            var driver = controller.SceneObject.AddComponent<Driver>();
            (driver.Controller, driver.Player, driver.Target) = (controller, player, target);
        }
        // First-use costs such as buffer growth fall into these 120 steps, which already reach
        // each trigger in the driver.
        t.Step(120);
        // Summed before the counter is read, so that the query's own allocations stay out of the
        // measurement.
        var calls = probes.Sum(static p => p.Hits + p.Deaths);

        // The counter covers the current thread only; work done on another thread would not show
        // up in the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        t.Step(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against a zero that only means nothing ran: the 600 measured steps must add more
        // than 600 event calls, an average above 30 per actor.
        Assert.True(probes.Sum(static p => p.Deaths) > 20 && probes.Sum(static p => p.Hits + p.Deaths) > calls + 600, "the frames ran transitions and events");
    }
}
