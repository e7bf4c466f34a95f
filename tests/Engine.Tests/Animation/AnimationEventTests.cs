/*
 * Checks when and how often an animation clip calls its events, by stepping a test scene in fixed
 * frames and reading the counters of an EventProbe beside the controller. Clips builds the actors,
 * graphs and clips, so a test mostly sets a speed or a handler, steps and compares counts. Because
 * a frame is 1/64 s, which binary floating point holds exactly, times such as 0.5 s fall exactly
 * on a frame.
 */
using Brelt.Engine.Animation;

namespace Brelt.Engine.Tests.Animation;

public sealed class AnimationEventTests
{
    // Frames are 1/64 s; "calls" counts the passes whose time crossed the event.
    [Theory]
    [InlineData(true, 1f, 0.5f, 1f, 250, 4)] // 0.5, 1.5, 2.5, 3.5 of 3.9 s
    [InlineData(true, 1f, 1f, 1f, 250, 3)] // the end of each finished pass
    [InlineData(true, 1f, 0f, 1f, 250, 4)] // the start of each pass
    [InlineData(true, 0.9f, 0.895f, 1f, 58, 1)] // the frame that wraps past 0.9 still fires 0.895
    [InlineData(true, 0.9f, 0.003f, 1f, 58, 2)] // ... and the next pass's 0.003 in that same frame
    [InlineData(true, 1f, 0.5f, 100f, 1, 2)] // 1.5625 passes in one frame: 0.5 and 1.5
    [InlineData(true, 1f, 0.25f, 100f, 10, 16)] // 15.625 passes
    [InlineData(false, 1f, 1f, 1f, 200, 1)] // a once clip's end, once
    [InlineData(false, 1f, 1f, 100f, 10, 1)]
    [InlineData(false, 1f, 0.5f, 100f, 10, 1)]
    [InlineData(false, 1f, 0f, 1f, 100, 1)]
    public void An_event_is_called_once_for_every_pass_that_crosses_its_time(bool loop, float length, float at, float speed, int frames, int calls)
    {
        // The 0.9 s rows traced: after 57 frames the clock is at 0.890625, short of 0.895. Frame
        // 58 brings it to 0.90625, which crosses 0.895, wraps at 0.9 and lands 0.00625 into the
        // next pass, beyond 0.003.
        using var t = new TestScene(TestHosts.Frame);
        var (controller, _, probe) = Clips.Actor(Clips.Single(Clips.Ramp("Clip", length, loop, events: Clips.Event(at))));
        controller.Speed = speed;

        t.Step(frames);

        Assert.Equal(calls, probe.Hits);
    }

    [Fact]
    public void The_end_event_of_a_once_clip_fires_once_in_the_frame_that_reaches_the_end()
    {
        using var t = new TestScene(TestHosts.Frame);
        var (controller, body, probe) = Clips.Actor(Clips.Single(Clips.Ramp("Death", 0.5f, events: Clips.Event(0.5f, nameof(EventProbe.Dead)))));
        // 31 frames are 0.484375 s, one frame short of the end; the next step lands on 0.5
        // exactly.
        t.Step(31);
        Assert.Equal(0, probe.Deaths);
        t.Step();
        Assert.Equal(1, probe.Deaths);
        // Compared without a tolerance: the frame that fires the end event also leaves the body at
        // the clip's final value.
        Assert.Equal(0.5f, body.LocalPosition.X);
        t.Step(64);
        Assert.Equal(1, probe.Deaths);
    }

    [Fact]
    public void A_handler_that_switches_the_state_ends_the_calls_of_the_old_pass()
    {
        using var t = new TestScene(TestHosts.Frame);
        var graph = new AnimationGraph
        {
            States =
            {
                Clips.State("Busy", Clips.Ramp("Busy", 1f, loop: true, events: [Clips.Event(0.25f), Clips.Event(0.5f), Clips.Event(0.75f)])),
                Clips.State("Calm", Clips.Hold("Calm", 8f)),
            },
        };
        var (controller, body, probe) = Clips.Actor(graph);
        // The state changes from inside the event call, while later events of the same frame are
        // still due.
        probe.OnHit = () => controller.Play("Calm");
        controller.Speed = 100f; // one frame crosses all three

        t.Step();

        // The frame covers 1.5625 s of clip time, so 0.5 and 0.75, and the next pass's 0.25 and
        // 0.5, would also have been called had the old pass gone on.
        Assert.Equal(1, probe.Hits);
        Assert.Equal("Calm", controller.CurrentState);
        // Calm's pose is already applied in the frame that switched, not one frame later.
        Assert.Equal(8f, body.LocalPosition.X);
    }

    [Fact]
    public void A_missing_object_or_method_is_an_error_naming_the_clip_and_the_curve_or_event()
    {
        using var t = new TestScene(TestHosts.Frame);
        var clip = Clips.Ramp("Broken", 1f, path: "Body/Missing", events: [Clips.Event(0.5f), Clips.Event(0.6f, "Nope")]);
        // Capture starts before the actor is built, so an error logged while the graph is being
        // bound is caught as well as one from a later frame.
        using var log = Log.Capture();
        var (_, _, probe) = Clips.Actor(Clips.Single(clip));

        t.Step(64);

        var errors = log.Errors.Select(static e => e.Message).ToList();
        // Two errors over 64 frames: each fault is logged once, not on every frame that meets it.
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, m => m.Contains("'Broken'") && m.Contains("Curves[0]") && m.Contains("'Body/Missing'"));
        Assert.Contains(errors, m => m.Contains("'Broken'") && m.Contains("Events[1]") && m.Contains("Nope()"));
        Assert.Equal(1, probe.Hits); // the good event still runs
    }

    [Fact]
    public void An_event_binds_to_the_component_that_has_its_method_without_throwing_for_the_others()
    {
        using var t = new TestScene(TestHosts.Frame);
        var actor = new SceneObject("Actor");
        var body = new SceneObject("Body");
        body.Transform.SetParent(actor.Transform, false);
        // The controller comes first and has no Hit(): the lookup passes it and lands on the probe.
        var controller = actor.AddComponent<AnimationController>();
        var probe = actor.AddComponent<EventProbe>();
        // FirstChanceException is raised for the whole process, on the thread that throws.
        // Comparing thread ids keeps exceptions from tests running in parallel out of the count.
        var thread = Environment.CurrentManagedThreadId;
        var thrown = 0;
        void Count(object? sender, System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs e)
        {
            if (Environment.CurrentManagedThreadId == thread)
                Interlocked.Increment(ref thrown);
        }
        // Subscribed before the graph is assigned, so that binding is covered whether it happens
        // in the setter or in the first step.
        AppDomain.CurrentDomain.FirstChanceException += Count;
        try
        {
            controller.Graph = Clips.Single(Clips.Ramp("Clip", 1f, events: Clips.Event(0.5f)));
            t.Step(64);
        }
        finally
        {
            // The event is static and would otherwise keep calling this handler after the test has
            // ended.
            AppDomain.CurrentDomain.FirstChanceException -= Count;
        }

        Assert.Equal(1, probe.Hits);
        // The event is raised even for exceptions that are caught, so zero rules out a lookup that
        // tries each component and swallows the failure.
        Assert.Equal(0, thrown);
    }
}
