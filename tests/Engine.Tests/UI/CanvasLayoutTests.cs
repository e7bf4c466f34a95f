/*
 * Checks where canvas rectangles land on screen, in which order graphics are drawn and how the
 * opacity of groups combines. Each test builds its own UiFixture, places rectangles by anchor,
 * size and offset in canvas units, and then reads either ScreenRect, in pixels with y growing
 * downwards, or the items that UiSystem collects. The expected pixels rest on a reference size of
 * 1080 by 1920, which makes the scale 0.5 on a 540 by 960 screen.
 */
using System.Numerics;
using Brelt.Engine.Rendering;
using Brelt.Engine.UI;

namespace Brelt.Engine.Tests.UI;

public sealed class CanvasLayoutTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(900, 960)]
    [InlineData(540, 1400)]
    public void AnchoredCornersStayAtTheirCorners_CentredPanelStaysCentredAndScales(int width, int height)
    {
        using var ui = new UiFixture(width, height);
        var root = ui.Canvas.Transform;
        var topRight = ui.Rect("TopRight", root, new Vector2(1, 0), new Vector2(200, 80));
        // Anchor (0, 1) is the bottom-left corner, and with y pointing down the offset (30, -30)
        // moves the rectangle right and up, into the screen.
        var bottomLeft = ui.Rect("BottomLeft", root, new Vector2(0, 1), new Vector2(200, 80), new Vector2(30, -30));
        var panel = ui.Rect("Panel", root, new Vector2(0.5f, 0.5f), new Vector2(800, 600));
        // The smaller ratio wins, so the whole reference area fits. All three sizes come to 0.5:
        // at 900 by 960 the height limits (0.83 against 0.5), at 540 by 1400 the width does (0.5
        // against 0.73).
        var scale = MathF.Min(width / 1080f, height / 1920f);

        Assert.Equal(scale, ui.Canvas.ScaleFactor, 5);
        var tr = topRight.ScreenRect;
        Assert.Equal(width, tr.X + tr.Width, 3);
        Assert.Equal(0f, tr.Y, 3);
        Assert.Equal(200f * scale, tr.Width, 3);

        var bl = bottomLeft.ScreenRect;
        Assert.Equal(30f * scale, bl.X, 3);
        Assert.Equal(height - 30f * scale, bl.Y + bl.Height, 3);

        var p = panel.ScreenRect;
        Assert.Equal(width / 2f, p.Center.X, 3);
        Assert.Equal(height / 2f, p.Center.Y, 3);
        Assert.Equal(800f * scale, p.Width, 3);
        Assert.Equal(600f * scale, p.Height, 3);
    }

    [Fact]
    public void StretchedRectangleCoversTheParentMinusItsInset()
    {
        using var ui = new UiFixture(540, 960);
        var panel = ui.Rect("Panel", ui.Canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(600, 400));
        var inner = ui.Rect("Inner", panel.Transform, Vector2.Zero, Vector2.Zero);
        inner.Stretch(20);

        var p = panel.ScreenRect;
        var r = inner.ScreenRect;
        Assert.Equal(p.X + 10f, r.X, 3); // 20 canvas units at scale 0.5
        // Both sides lose 10 pixels, so the panel's 300 by 200 pixels leave 280 by 180 for the
        // inner rectangle.
        Assert.Equal(p.Width - 20f, r.Width, 3);
        Assert.Equal(p.Height - 20f, r.Height, 3);
    }

    [Fact]
    public void ScreenPositionFromACameraPointLandsUnderThatPoint_InsideAScaledParent()
    {
        using var ui = new UiFixture(540, 960);
        var camObj = new SceneObject("Camera");
        camObj.Transform.Position = new Vector3(0, 2, -10);
        var camera = camObj.AddComponent<Camera>();
        var view = ui.Rect("MarksView", ui.Canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(400, 400), new Vector2(50, -70));
        // A scaled parent away from the centre makes the test fail if the setter leaves out the
        // parent's scale or offset.
        view.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        var mark = ui.Rect("Mark", view.Transform, new Vector2(0.2f, 0.8f), new Vector2(60, 60));
        // With the pivot in the middle, the position set below can be compared with the centre of
        // the rectangle.
        mark.Pivot = new Vector2(0.5f, 0.5f);

        var screen = camera.WorldToScreenPoint(new Vector3(1.5f, 0.5f, 0f));
        mark.ScreenPosition = new Vector2(screen.X, screen.Y);

        var r = mark.ScreenRect;
        Assert.Equal(screen.X, r.Center.X, 2);
        Assert.Equal(screen.Y, r.Center.Y, 2);
        // 60 units times the canvas scale 0.5 times the parent's 1.5 give 45 pixels.
        Assert.Equal(60f * 0.5f * 1.5f, r.Width, 3);
        Assert.Equal(screen.X, mark.ScreenPosition.X, 2);
    }

    [Fact]
    public void LaterSiblingsDrawOnTop_AndCanvasesDrawBySortOrder()
    {
        using var ui = new UiFixture();
        var splash = ui.NewCanvas("Splash", 10);
        // Made before the other panels yet expected last, so the order of creation cannot explain
        // the result; the canvas's sort order of 10 does.
        var splashImage = ui.Panel("SplashPanel", splash.Transform, new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        var back = ui.Panel("Back", ui.Canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        var front = ui.Panel("Front", ui.Canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        var hidden = ui.Panel("Hidden", ui.Canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        hidden.SceneObject.SetActive(false);

        var items = UiSystem.For(ui.Scene.Engine).Collect();

        // The hidden panel is missing because its object is inactive.
        Assert.Equal(new UiGraphic[] { back, front, splashImage }, items.Select(i => i.Graphic).ToArray());
    }

    [Fact]
    public void NestedGroupsMultiplyTheirOpacity_IntoTheColourAndTheOpacityForTheGraphicsOtherColours()
    {
        using var ui = new UiFixture();
        var outer = ui.Rect("Outer", ui.Canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        outer.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = ui.Rect("Inner", outer.Transform, new Vector2(0.5f, 0.5f), new Vector2(50, 50));
        inner.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var image = inner.SceneObject.AddComponent<Image>();
        image.Color = new Color(1, 1, 1, 0.8f);

        var item = UiSystem.For(ui.Scene.Engine).Collect().Single(i => i.Graphic == image);

        // The image's own alpha counts here: 0.8 × 0.5 × 0.5 = 0.2. Opacity holds the groups' part
        // alone, 0.5 × 0.5 = 0.25.
        Assert.Equal(0.2f, item.Color.A, 5);
        // An outline fades with its group, not with its fill: a clear fill keeps a visible outline.
        Assert.Equal(0.25f, item.Opacity, 5);
    }
}
