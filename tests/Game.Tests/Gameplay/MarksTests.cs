/*
 * Checks that marks sit on their joints' screen positions and that selecting one animates its
 * scale and colour. Most tests load the game scene through MarksWorld, attach one mark per joint,
 * then call Select, Diselect or Clear on the view and run frames. Attach has to come before marks
 * are read by index. Scale tweens run in real time and colour tweens in scaled time, so the number
 * of frames to wait depends on which one is checked.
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
    /// 0.25 s at 60 frames per second is 15 frames. Tests usually run one more, so that rounding in
    /// summed time can't leave a tween just short of its end.
    /// </summary>
    private const int TweenFrames = 15;

    /// <summary>
    /// Holds the world, the view and two joints without parents. Mark i belongs to joint i, because
    /// Attach passes the targets in that order.
    /// </summary>
    private sealed class MarksWorld : IDisposable
    {
        public MarksWorld()
        {
            // The scene must be loaded first, since the interface root and its marks view come
            // from it.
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
        /// The colour is read from the mark by field name, so renaming that field breaks the tests
        /// at run time, not at compile time.
        /// </summary>
        public Color SelectedColor(int i) => (Color)MarkOf(i).Get("_selectedColor")!;

        public void Dispose() => World.Dispose();
    }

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
            // No frame has run since Attach, so a mark that waited for its first update to be
            // placed would fail here.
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
            w.Joints[0].Transform.Position += new Vector3(0.3f, 0.1f, 0f);
            // This joint also moves in depth, so its mark has to be placed through the camera and
            // not from x and y alone.
            w.Joints[1].Transform.Position += new Vector3(-0.2f, 0.4f, 0.5f);
            w.World.Host.Step();
            for (var i = 0; i < 2; i++)
                AssertPixels(w.World.ScreenOf(w.Joints[i].Transform.Position), w.PixelsOf(i));
        }
    }

    /// <summary>
    /// Positions are compared within the same frame. A mark placed before the children have
    /// followed their parent would trail by one frame and fail.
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
        Clock.TimeScale = 0.25f;

        w.View.Select(w.Joints[1].SceneObject);
        // After 16 frames at a quarter speed the scale tween is complete, but the colour has had
        // only 4 of its 15 frames, so it matches neither end.
        w.World.Host.RunFrames(TweenFrames + 1);

        Assert.Equal(new Vector3(SettingsOverride.SelectScale), w.MarkOf(1).Transform.LocalScale);
        Assert.Equal(Vector3.One, w.MarkOf(0).Transform.LocalScale);
        Assert.False(Near(selected, w.ColorOf(1)));
        Assert.False(Near(defaultColor, w.ColorOf(1)));
        // A quarter of the scaled duration has passed so far; the rest takes three times as long again.
        w.World.Host.RunFrames(3 * TweenFrames + 1);
        // 16 + 46 = 62 frames at a quarter speed are 15.5 scaled frames, just past the 15 the
        // colour needs.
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
        // The margins prove that the tween is really under way after 5 of its 15 frames; at either
        // end the kill would go untested.
        Assert.InRange(partway.X, 1.01f, SettingsOverride.SelectScale - 0.01f);

        w.View.Diselect();
        // Diselect leaves the scale where it was: no jump to either end, and the way back starts
        // from here on the next frame.
        Assert.Equal(partway, w.MarkOf(0).Transform.LocalScale);
        w.World.Host.Step();
        Assert.True(w.MarkOf(0).Transform.LocalScale.X < partway.X);
        // The colour tween toward the selected colour was not killed: the later one toward the default wins.
        w.World.Host.RunFrames(TweenFrames + 1);

        Assert.Equal(Vector3.One, w.MarkOf(0).Transform.LocalScale);
        Assert.True(Near(defaultColor, w.ColorOf(0)), $"{w.ColorOf(0)}");
    }

    [Fact]
    public void SelectOfAnUnmarkedObject_AndDiselectWithNothingSelected_ChangeNothing()
    {
        using var w = new MarksWorld();
        w.Attach();
        // This object was never passed to Attach, so the view has no mark to match it with.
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
        var marks = new[] { w.MarkOf(0).SceneObject, w.MarkOf(1).SceneObject };
        // Selecting starts tweens on a mark that is destroyed before they end.
        w.View.Select(w.Joints[0].SceneObject);
        // Capture starts before Clear, so an error from a tween or from Diselect touching the
        // destroyed mark would be caught by the last assert.
        using var log = Log.Capture();

        w.View.Clear();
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
    /// A hundredth of a pixel allows for rounding in the projection while still catching a mark
    /// that is a frame behind.
    /// </summary>
    private static void AssertPixels(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-2f, $"Expected {expected}, got {actual}.");
}
