/*
 * Sets up a screen, a scene and a canvas for UI tests and drives the pointer through them. The
 * constructor fixes the screen size before it builds the scene and the canvas, and the helpers
 * then add rectangles and images under a given parent. Press and Release post events and run one
 * frame each, so a Tap spans two frames.
 */
using System.Numerics;
using Brelt.Engine.Rendering;
using Brelt.Engine.UI;

namespace Brelt.Engine.Tests.UI;

/// <summary>A test scene with a canvas and helpers to build rectangles on it; puts the screen size back afterwards.</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 540, int height = 960)
    {
        Screen.SetSize(width, height);
        Scene = new TestScene();
        Canvas = NewCanvas("Canvas", 0);
    }

    public TestScene Scene { get; }

    public Canvas Canvas { get; }

    /// <summary>
    /// SceneObject is created without being handed a scene, so the fixture's scene has to exist
    /// before this is called.
    /// </summary>
    public Canvas NewCanvas(string name, int sortOrder)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A rectangle of <paramref name="size"/> canvas units pinned at <paramref name="anchor"/> (pivot there too).</summary>
    public UiRect Rect(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, keepWorldPose: false);
        var rect = obj.AddComponent<UiRect>();
        rect.Anchor(anchor);
        // Anchor and pivot agree, so with no offset a rectangle at (1, 0) has its top right corner
        // on that of its parent.
        rect.Pivot = anchor;
        rect.Size = size;
        rect.Position = position;
        return rect;
    }

    /// <summary>
    /// The Image gives the rectangle something to draw and to be hit by the pointer, which a bare
    /// Rect lacks.
    /// </summary>
    public Image Panel(string name, Transform parent, Vector2 anchor, Vector2 size) =>
        Rect(name, parent, anchor, size).SceneObject.AddComponent<Image>();

    public void Press(Vector2 at)
    {
        Scene.Engine.Input.PostPointerMove(at);
        Scene.Engine.Input.PostPointerDown(at);
        Scene.Step();
    }

    public void Release(Vector2 at)
    {
        // Posts no move first; the release carries its own position.
        Scene.Engine.Input.PostPointerUp(at);
        Scene.Step();
    }

    public void Tap(Vector2 at)
    {
        Press(at);
        Release(at);
    }

    public void Dispose()
    {
        Scene.Dispose();
        // The screen size outlives the scene, so it returns to the defaults rather than to the
        // size in force before.
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
    }
}
