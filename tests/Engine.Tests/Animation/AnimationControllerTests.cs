/*
 * Checks how an AnimationController chooses its state and what pose it writes to the body. Most
 * tests build a small graph of states with Clips, put a controller on an actor, step a TestScene
 * by whole frames, then read CurrentState and the body's x. Held clips give each locomotion state
 * its own x, while ramp clips make x equal the clip time, so a position proves either which state
 * played or how long it ran. A frame lasts 1/64 s, which a float stores exactly, so frame counts
 * turn into exact times.
 */
using Brelt.Engine.Animation;

namespace Brelt.Engine.Tests.Animation;

/// <summary>
/// The graph is built anew on each call, so a test may change its default state or a transition's
/// duration without touching another test.
/// </summary>
public sealed class AnimationControllerTests
{
    // Each state holds the body at its own x, so the pose shows which state plays.
    private static AnimationGraph Locomotion() => new()
    {
        Triggers = { "Idle", "Walk", "Run", "Death" },
        States =
        {
            Clips.State("Idle", Clips.Hold("Idle", 1f)),
            Clips.State("Walk", Clips.Hold("Walk", 2f)),
            Clips.State("Run", Clips.Hold("Run", 3f)),
            Clips.State("Death", Clips.Hold("Death", 4f, loop: false)),
        },
        Transitions =
        {
            Clips.Route("Idle", "Walk", "Walk"),
            Clips.Route("Walk", "Run", "Run"),
            Clips.Route("Run", "Idle", "Idle"),
            Clips.Route(AnimationGraph.AnyState, "Death", "Death"),
        },
    };

    /// <summary>
    /// The last two rows cover a trigger with no usable route: Idle has no way on Run, and Death
    /// has no way out, so state and pose stay as they were.
    /// </summary>
    [Theory]
    [InlineData("Idle", "Walk", "Walk", 2f)] // from the state
    [InlineData("Walk", "Run", "Run", 3f)]
    [InlineData("Idle", "Death", "Death", 4f)] // from any state
    [InlineData("Run", "Death", "Death", 4f)]
    [InlineData("Idle", "Run", "Idle", 1f)] // no way from Idle on Run
    [InlineData("Death", "Walk", "Death", 4f)]
    public void A_trigger_takes_the_transition_of_the_current_state_or_of_any_state(string start, string trigger, string expected, float x)
    {
        using var t = new TestScene(TestHosts.Frame);
        var (controller, body, _) = Clips.Actor(Locomotion());
        // Play puts the controller in the row's start state directly, so the trigger alone
        // accounts for the change seen after the second step.
        controller.Play(start);
        t.Step();

        controller.SetTrigger(trigger);
        t.Step();

        Assert.Equal(expected, controller.CurrentState);
        Assert.Equal(x, body.LocalPosition.X);
    }

    [Fact]
    public void A_trigger_no_transition_can_use_waits_until_one_can()
    {
        using var t = new TestScene(TestHosts.Frame);
        var (controller, _, _) = Clips.Actor(Locomotion());
        t.Step();

        controller.SetTrigger("Run"); // Idle has no way on Run
        // Three frames show that the unused trigger neither fires late nor expires after one
        // frame.
        t.Step(3);
        Assert.Equal("Idle", controller.CurrentState);
        Assert.True(controller.IsTriggerSet("Run"));

        controller.SetTrigger("Walk");
        t.Step();
        Assert.Equal("Walk", controller.CurrentState);
        // Run is still pending when Walk becomes current, but one step takes one transition: Idle
        // to Walk in the first frame, Walk to Run in the next. Taking the route consumes the
        // trigger, so IsTriggerSet turns false.
        t.Step();
        Assert.Equal("Run", controller.CurrentState);
        Assert.False(controller.IsTriggerSet("Run"));
    }

    [Theory]
    [InlineData("Idle")]
    [InlineData("Hold_Tapok")]
    [InlineData("text_fade")]
    public void Equal_names_give_equal_identifiers_and_a_trigger_set_by_identifier_acts_like_its_name(string name)
    {
        // A separate string object with the same characters, so the identifiers can only match if
        // they come from the text and not from the reference.
        var copy = new string(name.AsSpan());
        Assert.Equal(AnimationController.ParameterId(name), AnimationController.ParameterId(copy));

        using var t = new TestScene(TestHosts.Frame);
        var (controller, _, _) = Clips.Actor(Locomotion());
        // The identifier overload must reach the same trigger that the graph names as text. Death
        // is used because its route starts from any state.
        controller.SetTrigger(AnimationController.ParameterId("Death"));
        t.Step();
        Assert.Equal("Death", controller.CurrentState);
    }

    [Fact]
    public void The_names_the_game_uses_get_distinct_identifiers()
    {
        string[] names = ["Idle", "Walk", "Run", "Death", "Hold_Tapok", "Defeat", "Bite", "Show", "Hide", "text_fade"];
        // Two names with one identifier would make one trigger act as the other. A collision makes
        // the distinct count smaller than the number of names.
        Assert.Equal(names.Length, names.Select(AnimationController.ParameterId).Distinct().Count());
    }

    [Fact]
    public void A_disabled_controller_holds_its_pose_and_goes_on_where_it_stopped()
    {
        using var t = new TestScene(TestHosts.Frame);
        var (controller, body, _) = Clips.Actor(Clips.Single(Clips.Ramp("Ramp", 4f)));
        // 16 frames of 1/64 s are 0.25 s, and the ramp moves one unit per second, so x is 0.25.
        t.Step(16);
        Assert.Equal(0.25f, body.LocalPosition.X);

        controller.Enabled = false;
        t.Step(32);
        Assert.Equal(0.25f, body.LocalPosition.X);
        body.LocalPosition = new(9f, 0f, 0f); // nothing writes the pose while disabled
        t.Step();
        Assert.Equal(9f, body.LocalPosition.X);

        controller.Enabled = true;
        // The 33 disabled frames add no clip time. Play resumes at 0.25 s, 16 more frames bring it
        // to 0.5 s, and the pose written again replaces the 9 set by hand.
        t.Step(16);
        Assert.Equal(0.5f, body.LocalPosition.X);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, false, 64, 1f)]
    [InlineData(2f, 1f, 1f, false, 64, 2f)]
    [InlineData(1f, 0.5f, 1f, false, 64, 0.5f)] // the state's own speed
    [InlineData(1f, 1f, 0.5f, false, 64, 0.5f)] // scaled time
    [InlineData(1f, 1f, 0f, false, 64, 0f)]
    [InlineData(1f, 1f, 0.5f, true, 64, 1f)] // real time ignores the scale
    [InlineData(100f, 1f, 1f, false, 1, 1.5625f)]
    [InlineData(100f, 1f, 1f, false, 64, 4f)] // a once clip holds its end
    public void Clip_time_is_scaled_time_times_the_controller_and_state_speeds(float speed, float stateSpeed, float timeScale, bool unscaled, int frames, float x)
    {
        using var t = new TestScene(TestHosts.Frame);
        var (controller, body, _) = Clips.Actor(Clips.Single(Clips.Ramp("Ramp", 4f), stateSpeed));
        // Expected x is frames / 64 * speed * stateSpeed * timeScale, with the scale left out for
        // unscaled time and the result capped at the clip's 4 s. At speed 100 one frame gives 100
        // / 64 = 1.5625, and 64 frames would give 100 but stop at 4.
        controller.Speed = speed;
        controller.UnscaledTime = unscaled;
        Clock.TimeScale = timeScale;

        t.Step(frames);

        Assert.Equal(x, body.LocalPosition.X, 4);
    }

    [Fact]
    public void Play_jumps_to_a_state_by_name_and_an_unknown_name_is_an_error_that_changes_nothing()
    {
        using var t = new TestScene(TestHosts.Frame);
        var (controller, body, _) = Clips.Actor(Locomotion());
        controller.Play("Run"); // before its first frame: the default state never shows
        t.Step();
        Assert.Equal("Run", controller.CurrentState);
        Assert.Equal(3f, body.LocalPosition.X);

        // Capture has to begin before the bad call, or its error would not be in the log that is
        // checked below.
        using var log = Log.Capture();
        controller.Play("Rn");
        t.Step();
        Assert.Equal("Run", controller.CurrentState);
        Assert.Contains(log.Errors, e => e.Message.Contains("'Rn'"));
    }

    [Theory]
    [InlineData("", "Idle")]
    [InlineData("Run", "Run")]
    public void It_starts_in_the_default_state_or_else_the_first(string defaultState, string expected)
    {
        using var t = new TestScene(TestHosts.Frame);
        var graph = Locomotion();
        // With an empty name the controller falls back to the first entry of States, so the order
        // of that list matters.
        graph.DefaultState = defaultState;
        var (controller, _, _) = Clips.Actor(graph);
        t.Step();
        Assert.Equal(expected, controller.CurrentState);
    }

    [Fact]
    public void A_transition_without_a_trigger_follows_the_end_of_a_once_clip()
    {
        using var t = new TestScene(TestHosts.Frame);
        var graph = new AnimationGraph
        {
            States = { Clips.State("Show", Clips.Ramp("Show", 0.5f)), Clips.State("Shown", Clips.Hold("Shown", 7f)) },
            Transitions = { Clips.Route("Show", "Shown") },
        };
        var (controller, body, _) = Clips.Actor(graph);
        // 31 frames are 0.484 s, just short of the 0.5 s clip. The 32nd reaches the end exactly,
        // and that same frame already shows the next state's pose, x = 7.
        t.Step(31);
        Assert.Equal("Show", controller.CurrentState);
        t.Step();
        Assert.Equal("Shown", controller.CurrentState);
        Assert.Equal(7f, body.LocalPosition.X);
    }

    [Fact]
    public void A_transition_with_a_duration_cross_fades_the_two_poses()
    {
        using var t = new TestScene(TestHosts.Frame);
        var graph = Locomotion();
        // Transitions[0] is the route from Idle to Walk, so reordering the list in Locomotion
        // would put the fade on another route.
        graph.Transitions[0].Duration = 0.5f;
        var (controller, body, _) = Clips.Actor(graph);
        t.Step();

        controller.SetTrigger("Walk");
        // The frame that takes the trigger counts toward the fade. 16 frames are 0.25 s, half of
        // the 0.5 s duration, so x is halfway from 1 to 2, at 1.5.
        t.Step(16);
        Assert.True(controller.IsInTransition);
        Assert.Equal(1.5f, body.LocalPosition.X, 4);

        t.Step(16);
        Assert.False(controller.IsInTransition);
        Assert.Equal(2f, body.LocalPosition.X);
    }

    [Fact]
    public void Channels_a_clip_leaves_out_keep_the_objects_values()
    {
        using var t = new TestScene(TestHosts.Frame);
        var (_, body, _) = Clips.Actor(Clips.Single(Clips.Ramp("Ramp", 4f)));
        // Ramp has a curve for x only. After 32 frames x is 0.5, while y and z must still hold the
        // 5 and 6 set here.
        body.LocalPosition = new(0f, 5f, 6f);
        t.Step(32);
        Assert.Equal(new(0.5f, 5f, 6f), body.LocalPosition);
    }
}
