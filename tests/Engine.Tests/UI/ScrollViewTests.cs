/*
 * Checks scrolling by wheel and by drag, the limits of the offset, clipping and per-frame
 * allocation. The constructor builds one view with a long text as its content and steps once, so
 * that tests can read measured heights straight away. Tests then post input and step the scene
 * before reading the offset, because posted events take effect in a step.
 */
using System.Numerics;
using Brelt.Engine.UI;

namespace Brelt.Engine.Tests.UI;

/// <summary>
/// A scroll view of 400 × 400 canvas units in the middle of a 540 × 960 window (half a pixel a unit) over a text of
/// sixty lines: the wheel and a drag move it within its range, and only its inside shows and takes the pointer.
/// </summary>
public sealed class ScrollViewTests : IDisposable
{
    private static readonly Vector2 Centre = new(270, 480);
    private readonly UiFixture _ui = new();
    private readonly ScrollView _view;
    private readonly UiRect _content;

    public ScrollViewTests()
    {
        var view = _ui.Panel("View", _ui.Canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        _view = view.SceneObject.AddComponent<ScrollView>();
        _content = _ui.Rect("Content", view.Transform, new Vector2(0.5f, 0f), new Vector2(0, 0));
        // The anchors span the parent's width at height 0, so a size of zero still gives the
        // content the full width of the view.
        _content.AnchorMin = Vector2.Zero;
        _content.AnchorMax = new Vector2(1f, 0f);
        var text = _content.SceneObject.AddComponent<Text>();
        // 60 lines × 40 units × spacing 1 make 2400 units. With no padding and a view of 400, the
        // largest offset is 2000.
        text.FontSize = 40;
        text.LineSpacing = 1;
        text.Content = string.Join("\n", Enumerable.Range(1, 60).Select(static i => "line " + i));
        _view.Content = _content;
        _view.Padding = 0;
        _ui.Scene.Step();
    }

    public void Dispose() => _ui.Dispose();

    private void Wheel(Vector2 at, float notches)
    {
        // The move goes first, so that the notch applies to whatever lies under the new position.
        _ui.Scene.Engine.Input.PostPointerMove(at);
        _ui.Scene.Engine.Input.PostScroll(notches);
        _ui.Scene.Step();
    }

    /// <summary>
    /// A negative notch scrolls down by 120 units and moves the content by the opposite amount. The
    /// point (20, 20) is outside the view and changes nothing; a hundred notches either way stop at
    /// 2000 and at 0.
    /// </summary>
    [Fact]
    public void TheWheelOverTheView_ScrollsByItsStep_WithinTheContent_AndNowhereElse()
    {
        var range = (_view.ContentHeight, _view.ViewHeight, _view.MaxOffset);

        Wheel(Centre, -1);
        var oneNotch = (_view.Offset, _content.Position.Y);
        Wheel(new Vector2(20, 20), -1);
        var outside = _view.Offset;
        Wheel(Centre, -100);
        var bottom = _view.Offset;
        Wheel(Centre, 100);

        Assert.Equal((2400f, 400f, 2000f), range);
        Assert.Equal((120f, -120f), oneNotch);
        Assert.Equal(120f, outside);
        Assert.Equal(2000f, bottom);
        Assert.Equal(0f, _view.Offset);
    }

    [Fact]
    public void DraggingUp_ShowsWhatLiesBelow_AsFarAsThePointerWent()
    {
        _ui.Press(Centre);
        _ui.Scene.Engine.Input.PostPointerMove(Centre - new Vector2(0, 50));
        _ui.Scene.Step();
        var dragged = _view.Offset;
        _ui.Release(Centre - new Vector2(0, 50));
        // This move follows the release, so the offset must stay at 100.
        _ui.Scene.Engine.Input.PostPointerMove(Centre + new Vector2(0, 80));
        _ui.Scene.Step();

        Assert.Equal(100f, dragged, 3); // 50 pixels at half a pixel a unit
        Assert.Equal(100f, _view.Offset, 3);
    }

    [Fact]
    public void ScrollingAndDragging_AllocateNothingPerFrame()
    {
        var input = _ui.Scene.Engine.Input;
        // One notch, a press and a few frames run before measuring, so that first-use allocations
        // are not counted.
        Wheel(Centre, -1);
        _ui.Press(Centre);
        _ui.Scene.Step(5);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++)
        {
            input.PostPointerMove(Centre - new Vector2(0, i));
            // The wheel alternates down and up while the pointer climbs a pixel a frame, so both
            // paths run inside the measured loop.
            input.PostScroll(i % 2 == 0 ? -1 : 1);
            _ui.Scene.Step();
            UiSystem.For(_ui.Scene.Engine).Collect();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(_view.Offset > 0f);
    }

    [Fact]
    public void WhatLiesOutsideTheView_IsCutOff_AndTakesNoPress_UntilScrolledIn()
    {
        // A button in the content 700 units down: below the view's bottom edge (400) at first.
        var button = _ui.Panel("Below", _content.Transform, new Vector2(0.5f, 0f), new Vector2(200, 80));
        button.SceneObject.GetComponent<UiRect>()!.Position = new Vector2(0, 700);
        var clicks = 0;
        button.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        _ui.Scene.Step();
        var viewRect = _view.GetComponent<UiRect>()!.ScreenRect;
        var where = button.SceneObject.GetComponent<UiRect>()!.ScreenRect.Center;

        _ui.Tap(where);
        var before = clicks;
        // Brings the button from 700 units down to 100 below the view's top. The step that follows
        // must come before its screen rectangle is read again.
        _view.Offset = 600;
        _ui.Scene.Step();
        _ui.Tap(button.SceneObject.GetComponent<UiRect>()!.ScreenRect.Center);
        var textItem = UiSystem.For(_ui.Scene.Engine).Items.Single(i => i.Graphic is Text);

        Assert.True(where.Y > viewRect.Y + viewRect.Height);
        Assert.Equal(0, before);
        Assert.Equal(1, clicks);
        Assert.Equal(viewRect, textItem.Clip);
    }
}
