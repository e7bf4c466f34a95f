/*
 * Opens StartGamePopup with different "_root" JSON and measures how long each kind takes to report
 * Opened and Closed. World splices the root and any extra components into the popup template, and
 * Seconds turns the frames that pass before a callback into time. The last two tests use the world
 * only as a running engine and drive a RootBehavior or a router directly. Each world is disposed
 * by its own test.
 */
using Brelt.Engine;
using Brelt.Engine.UI;
using Brelt.Game.Tests.Gameplay;
using Misc.RootProviders.Runtime.DifferentTypes;
using Quillmoor.UI.Popups.DifferentPopups;
using Velmor.Toolkit.RootProviders.Runtime.Behaviors;
using Velmor.Toolkit.RootProviders.Runtime.Routers;

namespace Brelt.Game.Tests.Popups;

/// <summary>How each kind of show/hide root brings a popup in and out, and when it reports.</summary>
public sealed class RootProviderTests
{
    private const string Fade = """{ "$type": "Misc.RootProviders.Runtime.DifferentTypes.CanvasGroupRoot", "_canvasGroup": { "$ref": "group" } }""";

    /// <summary>
    /// Points at the child that Template creates inactive, so there is something to show; with no
    /// effect set, that takes no time.
    /// </summary>
    private const string Window = """{ "$type": "Velmor.Toolkit.RootProviders.Runtime.DifferentTypes.TransformRoot", "_root": { "$ref": "window" } }""";

    /// <summary>
    /// Names no "_root", unlike Window, and its test expects the popup to count as shown from the
    /// start.
    /// </summary>
    private const string Self = """{ "$type": "Velmor.Toolkit.RootProviders.Runtime.DifferentTypes.TransformRoot" }""";

    /// <summary>
    /// On show, the scale goes from 0.8 to 0.8 + 0.2 = 1 in 0.25 seconds while the fade takes 0.15.
    /// The two run side by side, so Opened is expected after 0.25 seconds, not 0.4. Hiding scales
    /// from 1 back to 0.8.
    /// </summary>
    private const string FadeAndScale = """
        { "$type": "Velmor.Toolkit.RootProviders.Runtime.DifferentTypes.TransformRoot", "_root": { "$ref": "window" },
          "_activationEffect": { "$type": "Misc.RootProviders.Runtime.Effects.CompositeTransformEffect", "_effects": [
            { "$type": "Misc.RootProviders.Runtime.Effects.DoScaleTransformEffect", "_initialValue": [0.8, 0.8, 1], "_delta": [0.2, 0.2, 0],
              "_tweenParameters": { "Duration": 0.25, "Ease": "OutBack", "Update": "Real" } },
            { "$type": "Misc.RootProviders.Runtime.Effects.DoFadeTransformEffect", "_tweenParameters": { "Duration": 0.15, "Update": "Real" } } ] },
          "_deactivationEffect": { "$type": "Misc.RootProviders.Runtime.Effects.DoScaleTransformEffect", "_initialValue": [1, 1, 1], "_delta": [-0.2, -0.2, 0],
            "_tweenParameters": { "Duration": 0.25, "Update": "Real" } } }
        """;

    private const string Animator = """
        { "$type": "Quillmoor.Misc.RootProviders.Runtime.DifferentTypes.AnimatorRoot", "_subRoot": { "$ref": "window" } }
        """;

    /// <summary>
    /// Starts with a comma because it continues the component list right after the popup. The
    /// router's delay is what sets the 0.3 seconds expected for both opening and closing.
    /// </summary>
    private const string AnimatorParts = """
        , { "$type": "Brelt.Engine.Animation.AnimationController" },
          { "$type": "Velmor.Toolkit.RootProviders.Runtime.Routers.DelayedActionRouter", "_delay": 0.3 }
        """;

    /// <summary>Seconds from the open until Opened runs, and from the close until Closed runs, per root kind.</summary>
    [Theory]
    [InlineData("no effect", Window, "", 0f, 0f)]
    [InlineData("fade", Fade, "", 0.2f, 0.2f)]
    [InlineData("fade and scale", FadeAndScale, "", 0.25f, 0.25f)]
    [InlineData("animator, delayed router", Animator, AnimatorParts, 0.3f, 0.3f)]
    public void EachKind_ReportsOpenedAndClosed_AfterItsAnimation(string kind, string root, string parts, float showSeconds, float hideSeconds)
    {
        using var world = World(root, parts);
        var calls = new List<string>();
        var popup = world.Screen.OpenPopup<StartGamePopup>("StartGamePopup", p =>
        {
            p.Callbacks.Opened.AddListener(() => calls.Add("Opened"));
            p.Callbacks.Closed.AddListener(() => calls.Add("Closed"));
        });

        // Counting starts right after the open, and for closing right after Close, so the two
        // times do not overlap.
        var opened = Seconds(world, () => calls.Contains("Opened"));
        popup.Close();
        var closed = Seconds(world, () => calls.Contains("Closed"));
        // Gives the engine one more frame after Closed, so that the popup's object is gone when
        // IsAlive is checked.
        world.Host.Step();

        // The tolerance of 0.04 seconds allows a little over two frames of 1/60 second.
        Assert.Equal(showSeconds, opened, 0.04f);
        Assert.Equal(hideSeconds, closed, 0.04f);
        Assert.Equal(["Opened", "Closed"], calls);
        Assert.False(popup.IsAlive, kind);
    }

    /// <summary>
    /// With nothing to animate there is no end of a show to report, so Opened stays silent for half
    /// a second, yet closing must still destroy the popup.
    /// </summary>
    [Fact]
    public void ARootThatIsShownAlready_PlaysNothing_AndNeverReportsOpened()
    {
        using var world = World(Self, "");
        var opened = 0;
        var popup = world.Screen.OpenPopup<StartGamePopup>("StartGamePopup", p => p.Callbacks.Opened.AddListener(() => opened++));

        world.Run(0.5f);
        popup.Close();
        world.Run(0.1f);

        Assert.Equal(0, opened);
        Assert.False(popup.IsAlive);
    }

    [Fact]
    public void APopupWithoutRoot_OpensAtOnce_LogsIt_AndClosesWithoutAnimation()
    {
        // The text becomes a JSON null for "_root". Opened still has to run, and one frame is
        // enough for each of opening and closing.
        using var world = World("null", "");
        using var log = Log.Capture();
        var opened = 0;
        var popup = world.Screen.OpenPopup<StartGamePopup>("StartGamePopup", p => p.Callbacks.Opened.AddListener(() => opened++));

        world.Host.Step();
        popup.Close();
        world.Host.Step();

        Assert.Equal(1, opened);
        Assert.Contains(log.Errors, e => e.Message == "root provider equal null");
        Assert.False(popup.IsAlive);
    }

    [Fact]
    public void CanvasGroupRoot_FadesFromZeroToOneAndBack_ThenTheObjectIsInactive()
    {
        using var world = World(Fade, "");
        var obj = new SceneObject("Faded");
        // Kept inactive while the parts are added, so that the behavior already has its root when
        // it is activated. Activation alone starts the fade; the test never calls a show method.
        obj.SetActive(false);
        var group = obj.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var behavior = obj.AddComponent<RootBehavior>();
        behavior.ChangeType(new CanvasGroupRoot().Set("_canvasGroup", group));
        obj.SetActive(true);

        // Six frames are about half of the 0.2 second fade. The wide range checked below only
        // proves that alpha is on its way, whatever the easing.
        world.Run(0.1f);
        var half = group.Alpha;
        // Eight more frames make 14, about 0.23 seconds, which is past the end of the fade.
        world.Run(0.12f);
        // Copied into a tuple before Hide changes both values.
        var shown = (group.Alpha, behavior.IsActive);
        behavior.Hide();
        world.Run(0.22f);

        Assert.InRange(half, 0.05f, 0.95f);
        Assert.Equal((1f, true), shown);
        Assert.Equal((0f, false, false), (group.Alpha, obj.ActiveSelf, behavior.IsActive));
    }

    /// <summary>
    /// The start action runs within Init, but a full second passes without completion: only
    /// OnCompleted brings it, and a second call adds nothing.
    /// </summary>
    [Fact]
    public void AnimatedActionRouter_CompletesOnTheAnimationEvent_Once()
    {
        using var world = World(Fade, "");
        var router = new SceneObject("Router").AddComponent<AnimatedActionRouter>();
        var calls = new List<string>();

        router.Init(() => calls.Add("started"), () => calls.Add("completed"));
        world.Run(1f);
        // A copy, because the list goes on growing after this point.
        var before = calls.ToList();
        router.OnCompleted();
        router.OnCompleted();

        Assert.Equal(["started"], before);
        Assert.Equal(["started", "completed"], calls);
    }

    /// <summary>
    /// Template closes the popup component with a brace of its own. The text therefore ends the
    /// popup early, adds the parts as sibling components and leaves a final Image open for that
    /// brace to close. Hence parts must be empty or begin with a comma and hold complete objects.
    /// </summary>
    private static PopupWorld World(string root, string parts) => new(
        PopupWorld.Config("StartGamePopup"),
        PopupWorld.BackgroundAsset,
        PopupWorld.Template("StartGamePopup", "Quillmoor.UI.Popups.DifferentPopups.StartGamePopup", "\"_root\": " + root + " }" + parts + ", {\"$type\": \"Brelt.Engine.UI.Image\", \"_color\": \"#FFFFFFFF\""));

    /// <summary>Runs frames until the condition holds and returns the real seconds that took.</summary>
    private static float Seconds(PopupWorld world, Func<bool> condition)
    {
        // The limit of 600 frames is 10 seconds, far above the longest expected 0.3.
        var frames = world.Host.RunUntil(condition, 600);
        return frames * PopupWorld.FrameTime;
    }
}
