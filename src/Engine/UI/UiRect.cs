using System.Numerics;
using Brelt.Engine.Rendering;

namespace Brelt.Engine.UI;

/// <summary>
/// The rectangle of a UI object, laid out inside its parent's rectangle in canvas units (window pixels divided by
/// the canvas scale). Like every position on the canvas it runs from the top left with y down: an anchor or pivot
/// of (0, 0) is the top-left corner, (1, 1) the bottom-right one.
/// The anchors pick a point or a span of the parent; <see cref="Size"/> is added to that span (so with equal
/// anchors it is the whole size), and <see cref="Position"/> moves the pivot away from the anchor point.
/// The transform's local scale (x, y) scales the rectangle and its children about the pivot.
/// </summary>
public sealed class UiRect : Component
{
    public UiRect() => UiPart = UiPart.Rect;

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _size = new(100f, 100f);
    private Vector2 _position;

    /// <summary>Lower anchor as a fraction of the parent rectangle (0..1, top left origin). Default: centre.</summary>
    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }

    /// <summary>Upper anchor as a fraction of the parent rectangle. Default: centre.</summary>
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }

    /// <summary>The point of this rectangle that <see cref="Position"/> places, as a fraction of its size. Default: centre.</summary>
    public Vector2 Pivot { get => _pivot; set => _pivot = value; }

    /// <summary>Canvas units added to the anchored span; the rectangle's size when both anchors are equal. Default 100 × 100.</summary>
    public Vector2 Size { get => _size; set => _size = value; }

    /// <summary>Offset of the pivot from the anchor point, in canvas units.</summary>
    public Vector2 Position { get => _position; set => _position = value; }

    /// <summary>Pins the rectangle to one anchor point of the parent.</summary>
    public void Anchor(Vector2 anchor)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
    }

    /// <summary>Stretches over the whole parent, inset by <paramref name="inset"/> canvas units on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _size = new Vector2(-2f * inset);
        // The position moves the pivot; this keeps the inset equal on both sides for any pivot.
        _position = new Vector2(inset) * (Vector2.One - 2f * _pivot);
    }

    /// <summary>Lays this rectangle out in a parent rectangle (canvas units).</summary>
    public void Layout(Vector2 parentMin, Vector2 parentSize, out Vector2 min, out Vector2 size)
    {
        var anchorLow = parentMin + parentSize * _anchorMin;
        var anchorHigh = parentMin + parentSize * _anchorMax;
        size = anchorHigh - anchorLow + _size;
        var pivotPoint = Vector2.Lerp(anchorLow, anchorHigh, _pivot) + _position;
        min = pivotPoint - size * _pivot;
    }

    /// <summary>The rectangle in window pixels now (walks up to the canvas; scales included).</summary>
    public PixelRect ScreenRect
    {
        get
        {
            var obj = SceneObject;
            if (obj.GetComponent<Canvas>() is { } canvas)
            {
                // A canvas always covers the window, whatever its own rectangle says.
                canvas.GetRootSpace(out var root, out var rmin, out var rsize);
                return root.ToPixels(rmin, rsize);
            }
            ResolveParentSpace(obj, out var space, out var pmin, out var psize);
            Layout(pmin, psize, out var min, out var size);
            return ChildSpace(space, min, size).ToPixels(min, size);
        }
    }

    /// <summary>
    /// Where the pivot is, in window pixels. Setting it moves the rectangle so that its pivot lands on that pixel:
    /// set it to a camera's screen point and the rectangle sits under that point of the world.
    /// </summary>
    public Vector2 ScreenPosition
    {
        get
        {
            ResolveParentSpace(SceneObject, out var space, out var pmin, out var psize);
            return space.ToPixels(AnchorPoint(pmin, psize) + _position);
        }
        set
        {
            ResolveParentSpace(SceneObject, out var space, out var pmin, out var psize);
            _position = space.ToUnits(value) - AnchorPoint(pmin, psize);
        }
    }

    private Vector2 AnchorPoint(Vector2 pmin, Vector2 psize) =>
        Vector2.Lerp(pmin + psize * _anchorMin, pmin + psize * _anchorMax, _pivot);

    internal UiSpace ChildSpace(in UiSpace parent, Vector2 min, Vector2 size)
    {
        var s = Transform.LocalScale;
        var scale = new Vector2(s.X, s.Y);
        return scale == Vector2.One ? parent : parent.ScaledAbout(min + size * _pivot, scale);
    }

    /// <summary>The space and rectangle (canvas units) that the children of <paramref name="obj"/> lay out in.</summary>
    internal static void ResolveSpace(SceneObject obj, out UiSpace space, out Vector2 min, out Vector2 size)
    {
        var canvas = obj.GetComponent<Canvas>();
        if (canvas is not null)
        {
            canvas.GetRootSpace(out space, out min, out size);
            return;
        }
        ResolveParentSpace(obj, out var ps, out var pmin, out var psize);
        var rect = obj.GetComponent<UiRect>();
        if (rect is null)
        {
            space = ps;
            min = pmin;
            size = psize;
            return;
        }
        rect.Layout(pmin, psize, out min, out size);
        space = rect.ChildSpace(ps, min, size);
    }

    private static void ResolveParentSpace(SceneObject obj, out UiSpace space, out Vector2 min, out Vector2 size)
    {
        var parent = obj.Transform.Parent;
        if (parent is null)
        {
            // Outside any canvas the units are plain window pixels.
            space = new UiSpace(Vector2.Zero, Vector2.One);
            min = Vector2.Zero;
            size = new Vector2(Screen.Width, Screen.Height);
            return;
        }
        ResolveSpace(parent.SceneObject, out space, out min, out size);
    }
}
