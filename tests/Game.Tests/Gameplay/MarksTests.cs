/*
 * Exercises the marks view of the running game scene: a mark is made for each target, sits on its
 * joint's screen pixels, grows and changes colour on selection, goes back on deselection and is
 * destroyed on clearing. Tests built on MarksWorld call Attach before they read a mark, since
 * MarkOf indexes the view's list, then drive the view and step the host so that tweens advance.
 * The contrast test works on colours instead: Over lays a fill or outline on a ground, and
 * Contrast, through Luminance and Linear, turns the pair into a ratio.
 */
using System.Numerics;
using _Brelt.Scripts.Joints;
using _Brelt.Scripts.UI.Marks;
using Brelt.Engine;
using Brelt.Engine.UI;

namespace Brelt.Game.Tests.Gameplay;

/// <summary>
/// The shipped game scene (interface root, marks view, mark template) over joints built in code. Selected
/// scale 2 and tweens of 0.25 s (<see cref="SettingsOverride"/>).
/// </summary>
public sealed class MarksTests
{
    /// <summary>
    /// 0.25 s at 60 frames per second is 15 frames. Tests run at least one frame more, so a tween
    /// that needs a frame to start, or falls short by rounding, has still ended.
    /// </summary>
    private const int TweenFrames = 15;

    /// <summary>
    /// Owns the JointWorld, and with it the scene that the view and both joints live in. Mark i
    /// belongs to joint i, so one index serves all the accessors, but only after Attach has filled
    /// the list.
    /// </summary>
    private sealed class MarksWorld : IDisposable
    {
        /// <summary>
        /// The world has to come first: Gui.Instance is read from the scene it loads. The two
        /// joints differ in both x and y, so marks swapped between them would land on the wrong
        /// pixels.
        /// </summary>
        public MarksWorld()
        {
            World = new JointWorld("Game");
            View = Gui.Instance!.MarksView;
            Joints =
            [
                World.AddJoint("Forearm", new Vector3(-1f, -1f, 0f), null, new Vector3(-1f, -1f, 0f)),
                World.AddJoint("Hand", new Vector3(1f, 0.5f, 0f), null, new Vector3(1f, 0.5f, 0f)),
            ];
        }

        public JointWorld World { get; }

        public MarksView View { get; }

        public Joint[] Joints { get; }

        public void Attach() => View.Attach([Joints[0].Transform, Joints[1].Transform]);

        public Mark MarkOf(int i) => View.Marks[i];

        public Vector2 PixelsOf(int i) => MarkOf(i).GetComponent<UiRect>()!.ScreenPosition;

        public Color ColorOf(int i) => MarkOf(i).GetComponent<Image>()!.Color;

        /// <summary>
        /// Read by field name, so a rename in Mark fails here at run time and not at compile time.
        /// </summary>
        public Color SelectedColor(int i) => (Color)MarkOf(i).Get("_selectedColor")!;

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// No frame is stepped between Attach and the checks, so a mark that waited for its first
    /// update to find its place would fail.
    /// </summary>
    [Fact]
    public void Attach_MakesOneActiveMarkPerTarget_UnderTheView_InOrder_PlacedAtOnceOnTheJointsScreenPixels()
    {
        using var w = new MarksWorld();

        w.Attach();

        Assert.Equal(2, w.View.Marks.Count);
        for (var i = 0; i < 2; i++)
        {
            var mark = w.MarkOf(i);
            Assert.Same(w.Joints[i].Transform, mark.Target);
            Assert.Same(w.View.Transform, mark.Transform.Parent);
            Assert.True(mark.SceneObject.ActiveInHierarchy);
            AssertPixels(w.World.ScreenOf(w.Joints[i].Transform.Position), w.PixelsOf(i));
        }
    }

    [Fact]
    public void Marks_FollowTheirJointsEveryFrame()
    {
        using var w = new MarksWorld();
        w.Attach();

        for (var frame = 1; frame <= 5; frame++)
        {
            // The joints move before the step and are projected after it, so a mark one frame
            // behind misses by the whole move. The z part of the second move also changes that
            // joint's depth.
            w.Joints[0].Transform.Position += new Vector3(0.3f, 0.1f, 0f);
            w.Joints[1].Transform.Position += new Vector3(-0.2f, 0.4f, 0.5f);
            w.World.Host.Step();
            for (var i = 0; i < 2; i++)
                AssertPixels(w.World.ScreenOf(w.Joints[i].Transform.Position), w.PixelsOf(i));
        }
    }

    /// <summary>
    /// The rig moves the joints itself, and Attach is not called here: the view must already hold a
    /// mark for each of the rig's joints, in the same order.
    /// </summary>
    [Fact]
    public void MarksOfFollowingChildren_AreOnTheirJointsInTheFrameTheyMoved()
    {
        using var rig = new DragRig();
        var view = Gui.Instance!.MarksView;

        for (var frame = 0; frame < 10; frame++)
        {
            rig.Frame();
            for (var i = 0; i < DragRig.JointCount; i++)
                AssertPixels(rig.World.ScreenOf(rig.Joints[i].Transform.Position), view.Marks[i].GetComponent<UiRect>()!.ScreenPosition);
        }
    }

    [Fact]
    public void SelectedMark_ScalesInRealTime_WhileItsColourChangesInScaledTime()
    {
        using var w = new MarksWorld();
        w.Attach();
        var defaultColor = w.ColorOf(1);
        var selected = w.SelectedColor(1);
        // At a quarter of normal speed the two clocks part: 15 frames are 0.25 s of real time but
        // only 0.0625 s of scaled time. The scale tween is then finished while the colour tween is
        // about a quarter done, so it matches neither end colour.
        Clock.TimeScale = 0.25f;

        w.View.Select(w.Joints[1].SceneObject);
        w.World.Host.RunFrames(TweenFrames + 1);

        Assert.Equal(new Vector3(SettingsOverride.SelectScale), w.MarkOf(1).Transform.LocalScale);
        Assert.Equal(Vector3.One, w.MarkOf(0).Transform.LocalScale);
        Assert.False(Near(selected, w.ColorOf(1)));
        Assert.False(Near(defaultColor, w.ColorOf(1)));
        // A quarter of the scaled duration has passed so far; the rest takes three times as long again.
        w.World.Host.RunFrames(3 * TweenFrames + 1);
        Assert.True(Near(selected, w.ColorOf(1)), $"{w.ColorOf(1)}");
        Assert.Equal(defaultColor, w.ColorOf(0));
    }

    [Fact]
    public void Diselect_KillsTheRunningScaleTweenWhereItIs_AndReturnsToScale1AndTheDefaultColour()
    {
        using var w = new MarksWorld();
        w.Attach();
        var defaultColor = w.ColorOf(0);
        w.View.Select(w.Joints[0].SceneObject);
        w.World.Host.RunFrames(5);
        var partway = w.MarkOf(0).Transform.LocalScale;
        // Five frames are a third of the tween, so the scale must be clear of both 1 and 2;
        // otherwise the checks below could not tell a stopped tween from a finished one.
        Assert.InRange(partway.X, 1.01f, SettingsOverride.SelectScale - 0.01f);

        w.View.Diselect();
        // Diselect itself must not jump the scale. The shrinking begins with the next step, from
        // the partway value.
        Assert.Equal(partway, w.MarkOf(0).Transform.LocalScale);
        w.World.Host.Step();
        Assert.True(w.MarkOf(0).Transform.LocalScale.X < partway.X);
        // The colour tween toward the selected colour was not killed: the later one toward the default wins.
        w.World.Host.RunFrames(TweenFrames + 1);

        Assert.Equal(Vector3.One, w.MarkOf(0).Transform.LocalScale);
        Assert.True(Near(defaultColor, w.ColorOf(0)), $"{w.ColorOf(0)}");
    }

    /// <summary>
    /// The run outlasts a whole scale tween, so one started by mistake on either mark would show in
    /// its scale.
    /// </summary>
    [Fact]
    public void SelectOfAnUnmarkedObject_AndDiselectWithNothingSelected_ChangeNothing()
    {
        using var w = new MarksWorld();
        w.Attach();
        var stranger = new SceneObject("Stranger");

        w.View.Diselect();
        w.View.Select(stranger);
        w.World.Host.RunFrames(TweenFrames + 1);

        Assert.Equal(Vector3.One, w.MarkOf(0).Transform.LocalScale);
        Assert.Equal(Vector3.One, w.MarkOf(1).Transform.LocalScale);
    }

    [Fact]
    public void Clear_DestroysEveryMark_AndALaterDiselectDoesNothing()
    {
        using var w = new MarksWorld();
        w.Attach();
        // The objects are collected before Clear empties the list, since MarkOf could no longer
        // reach them. One mark is selected as well, so Clear meets tweens that have only just
        // begun.
        var marks = new[] { w.MarkOf(0).SceneObject, w.MarkOf(1).SceneObject };
        w.View.Select(w.Joints[0].SceneObject);
        using var log = Log.Capture();

        w.View.Clear();
        // A frame runs after Clear and another after Diselect, giving anything still acting on a
        // destroyed mark the chance to log an error.
        w.World.Host.Step();
        w.View.Diselect();
        w.World.Host.Step();

        Assert.Empty(w.View.Marks);
        Assert.All(marks, m => Assert.False(EngineObject.Exists(m)));
        Assert.Empty(log.Errors);
    }

    // A colour tween ends within float rounding of its target (from + (to - from) x 1).
    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 1e-5f && MathF.Abs(a.G - b.G) < 1e-5f && MathF.Abs(a.B - b.B) < 1e-5f && MathF.Abs(a.A - b.A) < 1e-5f;

    /// <summary>
    /// Allows a hundredth of a pixel for rounding, far less than the joints move in a frame.
    /// </summary>
    private static void AssertPixels(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-2f, $"Expected {expected}, got {actual}.");
    /// <summary>
    /// A mark is seen on any ground: over every colour of a coarse grid of the whole colour cube (every sky, theme
    /// and shape lies near one), either its light fill or its dark outline, each laid over that ground with its own
    /// opacity, stands out at a contrast of at least 3 to 1, and the outline is at least 2 pixels wide on screen.
    /// </summary>
    [Fact]
    public void EveryPartOfAMark_StandsOutOnAnyGround_ByItsFillOrItsOutline()
    {
        using var w = new MarksWorld();
        w.Attach();
        // Outline widths are in canvas units; multiplied by this factor they become screen pixels.
        var scale = Gui.Instance!.Canvas!.ScaleFactor;
        var images = new List<Image>();
        w.MarkOf(0).GetComponentsInChildren(images);
        // Images at half opacity or less are left out, and the count keeps the loop from passing
        // with nothing to check.
        var parts = images.Where(static i => i.Color.A > 0.5f).ToList();
        Assert.Equal(2, parts.Count);

        foreach (var part in parts)
        {
            Assert.True(part.OutlineWidth * scale >= 2f, $"{part.Name}'s outline is {part.OutlineWidth * scale} px wide");
            var worst = float.MaxValue;
            var worstGround = default(Color);
            const int steps = 6;
            // Six steps per channel give 0, 0.2 up to 1, so 216 grounds. For each the better of
            // fill and outline counts, and the worst of those results must still reach 3.
            for (var r = 0; r < steps; r++)
                for (var g = 0; g < steps; g++)
                    for (var b = 0; b < steps; b++)
                    {
                        var ground = new Color(r / (steps - 1f), g / (steps - 1f), b / (steps - 1f));
                        var best = MathF.Max(Contrast(Over(part.Color, ground), ground), Contrast(Over(part.OutlineColor, ground), ground));
                        if (best < worst)
                            (worst, worstGround) = (best, ground);
                    }
            Assert.True(worst >= 3f, $"{part.Name} stands out only {worst:0.00}:1 on {worstGround}");
        }
    }

    /// <summary>
    /// Ordinary alpha blending: a white top at opacity 0.6 over black gives 0.6 in each channel,
    /// and at opacity 1 the ground no longer matters.
    /// </summary>
    private static Color Over(Color top, Color ground) => new(
        top.R * top.A + ground.R * (1f - top.A), top.G * top.A + ground.G * (1f - top.A), top.B * top.A + ground.B * (1f - top.A));

    /// <summary>
    /// The lighter colour is always on top of the fraction, so the argument order does not matter.
    /// White on black gives 1.05 / 0.05 = 21, equal colours give 1, and the added 0.05 keeps black
    /// from dividing by zero.
    /// </summary>
    private static float Contrast(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>
    /// The weights add up to 1, so white has luminance 1 and black 0.
    /// </summary>
    private static float Luminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    /// <summary>
    /// Undoes the sRGB curve, as the weights above apply to linear light: 0.5 becomes about 0.214.
    /// </summary>
    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
}
