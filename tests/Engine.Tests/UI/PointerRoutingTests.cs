/*
 * Checks which side gets a pointer press, the UI or the game beneath it. Each test builds panels
 * or buttons through the UiFixture, posts pointer events to the engine's input and steps the scene
 * so that they are handled. The results show up in two places: click handlers record what the UI
 * received, and a probe component records what ordinary game code could still see. A press belongs
 * to the side it began on until its release, even when several events arrive in one frame. xUnit
 * creates a new instance for each test, so no test inherits another's panels or records.
 */
using System.Numerics;
using Brelt.Engine.Rendering;
using Brelt.Engine.UI;

namespace Brelt.Engine.Tests.UI;

public sealed class PointerRoutingTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly GamePlaneProbe _probe;
    /// <summary>
    /// The middle of the 540 × 960 window, where the tests centre their panels. At half a pixel a
    /// canvas unit, a 600-unit panel spans x 120 to 420 and y 330 to 630, so Corner lies outside
    /// it.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);
    private static readonly Vector2 Corner = new(20, 20);

    public PointerRoutingTests()
    {
        // The initialiser of _ui has already run here, so the fixture exists before these objects,
        // which are made without naming a scene.
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        _probe = new SceneObject("Probe").AddComponent<GamePlaneProbe>();
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>Reads the pointer as the game's drag input does: a ray onto the plane z = 0 on each edge.</summary>
    private sealed class GamePlaneProbe : Behaviour
    {
        public readonly List<string> Seen = new();

        protected override void OnFrame()
        {
            var input = EngineHost.Current.Input;
            if (input.GetPointerDown())
                Seen.Add("down " + Hit(input.PointerPosition));
            else if (input.GetPointer())
                Seen.Add("held");
            // Not an else branch: one frame can hold both a press and a release, and then both are
            // recorded, the press first.
            if (input.GetPointerUp())
                Seen.Add("up");
        }

        private static string Hit(Vector2 screen)
        {
            var ray = Camera.Main!.ScreenPointToRay(screen);
            // Solves Origin.Z + t · Direction.Z = 0, so the ray must not run parallel to the
            // plane.
            var t = -ray.Origin.Z / ray.Direction.Z;
            var p = ray.GetPoint(t);
            return $"{p.X:0.0},{p.Y:0.0}";
        }
    }

    [Fact]
    public void PressOnABlockingPanel_NeverReachesTheGamePlane_ForItsWholeLength()
    {
        _ui.Panel("Popup", _ui.Canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(600, 600));

        _ui.Press(Centre);
        _ui.Scene.Engine.Input.PostPointerMove(Corner); // dragging off the panel keeps the press the UI's
        _ui.Scene.Step();
        _ui.Release(Corner);

        Assert.Empty(_probe.Seen);

        // A press that begins beside the panel does arrive, so the empty list above comes from
        // routing and not from a deaf probe.
        _ui.Press(Corner);
        _ui.Release(Corner);
        Assert.Equal("down ", _probe.Seen[0][..5]);
        Assert.Equal("up", _probe.Seen[^1]);
    }

    [Fact]
    public void InvisibleGroupThatDoesNotBlock_LetsThePressThrough()
    {
        var screen = _ui.Rect("Splash", _ui.Canvas.Transform, Vector2.Zero, Vector2.Zero);
        screen.Stretch();
        screen.SceneObject.AddComponent<Image>();
        var group = screen.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksInput = false;
        group.Interactable = false;

        _ui.Tap(Centre);

        // The window's middle falls on the world origin because the camera stands on the z axis,
        // hence "0.0,0.0".
        Assert.Equal(["down 0.0,0.0", "up"], _probe.Seen);
    }

    /// <summary>
    /// Front is the later sibling and lies wholly inside Back, so Centre is over both. The tap
    /// gives one "front"; the press that is let go at Corner gives nothing, which leaves exactly
    /// one entry.
    /// </summary>
    [Fact]
    public void ButtonClick_GoesToTheTopmostSibling_AndOnlyWhenReleasedOverIt()
    {
        var back = _ui.Panel("Back", _ui.Canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(400, 400)).SceneObject.AddComponent<Button>();
        var front = _ui.Panel("Front", _ui.Canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(200, 200)).SceneObject.AddComponent<Button>();
        var clicks = new List<string>();
        back.OnClick.AddListener(() => clicks.Add("back"));
        front.OnClick.AddListener(() => clicks.Add("front"));

        _ui.Tap(Centre);
        _ui.Press(Centre);
        _ui.Release(Corner);

        Assert.Equal(["front"], clicks);
    }

    [Fact]
    public void PressAndReleaseInOneFrame_Clicks()
    {
        var button = _ui.Panel("Button", _ui.Canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(200, 200)).SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // Both edges are queued before a single step, so the button has to click without a frame
        // in which the pointer is held.
        _ui.Scene.Engine.Input.PostPointerDown(Centre);
        _ui.Scene.Engine.Input.PostPointerUp(Centre);
        _ui.Scene.Step();

        Assert.Equal(1, clicks);
        Assert.Empty(_probe.Seen);
    }

    /// <summary>
    /// The owner is decided by where the pointer went down, not by where it stands when the frame
    /// is handled. Beginning at Corner and ending over the panel, the press and its release still
    /// go to the game.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PressThatMovesWithinItsFrame_BelongsToWhereItBegan(bool beganOnThePanel)
    {
        _ui.Panel("Popup", _ui.Canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(600, 600));
        var (from, to) = beganOnThePanel ? (Centre, Corner) : (Corner, Centre);

        var input = _ui.Scene.Engine.Input;
        input.PostPointerMove(from);
        input.PostPointerDown(from);
        input.PostPointerMove(to); // a quick flick: the press and the move arrive in one frame
        _ui.Scene.Step();
        _ui.Release(to);

        // Taking the first word drops the coordinates that "down" entries carry.
        if (beganOnThePanel)
            Assert.Empty(_probe.Seen);
        else
            Assert.Equal(["down", "up"], _probe.Seen.Select(s => s.Split(' ')[0]).ToArray());
    }

    [Fact]
    public void ReleaseAndNewPressInOneFrame_EachGoesToItsOwner()
    {
        _ui.Panel("Popup", _ui.Canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(600, 600));
        var input = _ui.Scene.Engine.Input;

        // The game's press ends and a press on the popup begins within one frame (a quick second tap).
        _ui.Press(Corner);
        input.PostPointerUp(Corner);
        input.PostPointerMove(Centre);
        input.PostPointerDown(Centre);
        _ui.Scene.Step();
        _ui.Scene.Step(); // the popup's press is held
        _ui.Release(Centre);

        // Had the popup's press leaked, a second "down", a "held" or a second "up" would follow.
        Assert.Equal(["down", "up"], _probe.Seen.Select(s => s.Split(' ')[0]).ToArray());
    }

    /// <summary>
    /// The reverse handover: the popup's release and the game's press share a frame. The probe
    /// notes a press before a release, so a leaked release would read down, up, up.
    /// </summary>
    [Fact]
    public void ReleaseOfAUiPressAndNewGamePressInOneFrame_GameSeesOnlyItsPress()
    {
        _ui.Panel("Popup", _ui.Canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(600, 600));
        var input = _ui.Scene.Engine.Input;

        _ui.Press(Centre);
        input.PostPointerUp(Centre);
        input.PostPointerMove(Corner);
        input.PostPointerDown(Corner);
        _ui.Scene.Step();
        _ui.Release(Corner);

        Assert.Equal(["down", "up"], _probe.Seen.Select(s => s.Split(' ')[0]).ToArray());
    }

    /// <summary>
    /// Interactable and blocking are separate: the group turns off the click and gives the image
    /// its disabled tint, yet the press is still kept from the game.
    /// </summary>
    [Fact]
    public void ButtonUnderANonInteractableGroup_StillBlocksButDoesNotClick()
    {
        var image = _ui.Panel("Button", _ui.Canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(200, 200));
        image.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        var button = image.SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        _ui.Tap(Centre);
        _ui.Scene.Step();

        Assert.Equal(0, clicks);
        Assert.Empty(_probe.Seen);
        Assert.Equal(button.DisabledTint, image.Tint);
    }

    [Fact]
    public void HigherSortOrderCanvasTakesThePressFirst()
    {
        var low = _ui.Panel("Low", _ui.Canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(300, 300)).SceneObject.AddComponent<Button>();
        var loading = _ui.NewCanvas("Loading", 100);
        var high = _ui.Panel("High", loading.Transform, new Vector2(0.5f, 0.5f), new Vector2(300, 300)).SceneObject.AddComponent<Button>();
        var clicks = new List<string>();
        low.OnClick.AddListener(() => clicks.Add("low"));
        high.OnClick.AddListener(() => clicks.Add("high"));

        _ui.Tap(Centre);
        // With the upper canvas inactive, the same tap falls through to the button below it, which
        // gives the second entry.
        loading.SceneObject.SetActive(false);
        _ui.Tap(Centre);

        Assert.Equal(["high", "low"], clicks);
    }

    /// <summary>
    /// Records the order of the pointer calls. The methods are implemented explicitly, so they can
    /// be reached only through the interface.
    /// </summary>
    private sealed class Hover : Behaviour, IUiPointerHandler
    {
        public readonly List<string> Calls = new();
        void IUiPointerHandler.OnUiPointerEnter() => Calls.Add("enter");
        void IUiPointerHandler.OnUiPointerExit() => Calls.Add("exit");
        void IUiPointerHandler.OnUiClick() => Calls.Add("click");
    }

    /// <summary>
    /// The handler sits on Tab, while the graphic under the pointer is its child Icon. The tap
    /// comes after the pointer is already inside, so it must add a click without a second "enter".
    /// </summary>
    [Fact]
    public void EnterExitAndClick_ReachPointerHandlersOnTheParentOfTheGraphic()
    {
        var tab = _ui.Rect("Tab", _ui.Canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(300, 300));
        var hover = tab.SceneObject.AddComponent<Hover>();
        _ui.Panel("Icon", tab.Transform, new Vector2(0.5f, 0.5f), new Vector2(300, 300));

        _ui.Scene.Engine.Input.PostPointerMove(Centre);
        _ui.Scene.Step();
        _ui.Tap(Centre);
        _ui.Scene.Engine.Input.PostPointerMove(Corner);
        _ui.Scene.Step();

        Assert.Equal(["enter", "click", "exit"], hover.Calls);
    }
}
