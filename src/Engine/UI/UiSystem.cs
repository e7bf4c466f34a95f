using System.Numerics;

namespace Brelt.Engine.UI;

/// <summary>
/// Lays out the enabled canvases, lists their graphics in drawing order and routes the pointer to them.
/// In the pointer phase (before physics and the per-frame calls) a press that begins over a graphic that blocks
/// the pointer is claimed for the UI for its whole length, so the game's pointer reads never see it; enter,
/// exit, down, up and click calls go to <see cref="IUiPointerHandler"/> components, and the wheel to the nearest
/// <see cref="IUiScrollHandler"/> above the graphic under the pointer. Added to the host by the first canvas that is enabled.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiDrawItem> _items = new(128);
    private readonly List<IUiPointerHandler> _handlerBuffer = new(4);
    private readonly SceneObject?[] _pressed = new SceneObject?[Input.InputState.PointerButtons];
    private SceneObject? _hovered;
    private int _enableSequence;

    /// <summary>The host's UI system, added when missing.</summary>
    public static UiSystem For(EngineHost host) => host.GetSystem<UiSystem>() ?? host.AddSystem(new UiSystem());

    /// <summary>The enabled canvases in drawing order (ascending sort order).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The graphics of the last <see cref="Collect"/>, in drawing order.</summary>
    public IReadOnlyList<UiDrawItem> Items => _items;

    /// <summary>
    /// How texts are measured for layout that happens outside drawing (a scroll view's content); the desktop backend
    /// sets its font, headless runs keep the approximation.
    /// </summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>The object whose handlers the pointer is over, if any.</summary>
    public SceneObject? Hovered => EngineObject.Exists(_hovered) ? _hovered : null;

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas))
            return;
        canvas.EnableSequence = ++_enableSequence;
        _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Lays out every enabled canvas now and lists its visible graphics in drawing order.</summary>
    public IReadOnlyList<UiDrawItem> Collect()
    {
        _items.Clear();
        SortCanvases();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled)
                continue;
            canvas.GetRootSpace(out var space, out var min, out var size);
            Visit(canvas.SceneObject, space, min, size, 1f, true, null, isCanvasRoot: true);
        }
        return _items;
    }

    /// <summary>The topmost graphic that catches the pointer at <paramref name="pixel"/>, from the last <see cref="Collect"/>.</summary>
    public UiGraphic? HitTest(Vector2 pixel)
    {
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (item.Blocks && item.Shows(pixel) && EngineObject.Exists(item.Graphic))
                return item.Graphic;
        }
        return null;
    }

    /// <summary>Whether a graphic that catches the pointer lies under <paramref name="pixel"/> now.</summary>
    public bool IsOverUi(Vector2 pixel)
    {
        Collect();
        return HitTest(pixel) is not null;
    }

    protected internal override void OnPointerEvents()
    {
        var input = Host.Input;
        Collect();
        var position = input.PointerPosition;
        var hit = HitTest(position);
        var target = hit is null ? null : HandlerObject(hit.SceneObject);

        if (!ReferenceEquals(target, Hovered))
        {
            var old = Hovered;
            _hovered = target;
            if (old is not null)
                Send(old, PointerCall.Exit);
            if (target is not null)
                Send(target, PointerCall.Enter);
        }

        if (input.ScrollDelta != 0f && hit is not null && ScrollHandler(hit.SceneObject) is { } scroller)
        {
            try
            {
                scroller.OnUiScroll(input.ScrollDelta);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, scroller as EngineObject);
            }
        }

        for (var b = 0; b < _pressed.Length; b++)
        {
            if (input.RawPointerDown(b))
            {
                // A press belongs to what lay under it when it began, even if the pointer moved on in this frame.
                var at = input.PointerDownPosition(b);
                var downHit = at == position ? hit : HitTest(at);
                if (downHit is not null)
                {
                    var downTarget = ReferenceEquals(downHit, hit) ? target : HandlerObject(downHit.SceneObject);
                    input.ClaimPointerForUi(b);
                    _pressed[b] = downTarget;
                    if (downTarget is not null && b == 0)
                        Send(downTarget, PointerCall.Down);
                }
                else
                {
                    _pressed[b] = null;
                }
            }
            if (input.RawPointerUp(b))
            {
                var pressed = _pressed[b];
                _pressed[b] = null;
                if (b != 0 || !EngineObject.Exists(pressed))
                    continue;
                Send(pressed!, PointerCall.Up);
                if (ReferenceEquals(pressed, target) && pressed!.ActiveInHierarchy)
                    Send(pressed, PointerCall.Click);
            }
        }
    }

    protected internal override void OnShutdown()
    {
        _canvases.Clear();
        _items.Clear();
        _hovered = null;
        Array.Clear(_pressed);
    }

    private void Visit(SceneObject obj, UiSpace parentSpace, Vector2 parentMin, Vector2 parentSize, float alpha, bool blocks, PixelRect? clip, bool isCanvasRoot)
    {
        // One walk over the components finds what the layout needs (each the first live one, as a lookup by type
        // would): this runs for every object under every canvas in every frame.
        var components = obj.Components;
        UiRect? rect = null;
        CanvasGroup? group = null;
        ScrollView? scroll = null;
        var hasGraphic = false;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            switch (c.UiPart)
            {
                case UiPart.Rect:
                    if (rect is null && !c.DestroyedFlag)
                        rect = (UiRect)c;
                    break;
                case UiPart.Group:
                    if (group is null && !c.DestroyedFlag)
                        group = (CanvasGroup)c;
                    break;
                case UiPart.Scroll:
                    if (scroll is null && !c.DestroyedFlag)
                        scroll = (ScrollView)c;
                    break;
                case UiPart.Graphic:
                    hasGraphic = true;
                    break;
            }
        }
        if (isCanvasRoot)
            rect = null;

        UiSpace space;
        Vector2 min, size;
        if (rect is null)
        {
            space = parentSpace;
            min = parentMin;
            size = parentSize;
        }
        else
        {
            rect.Layout(parentMin, parentSize, out min, out size);
            space = rect.ChildSpace(parentSpace, min, size);
        }

        if (group is not null)
        {
            alpha *= group.Alpha;
            blocks &= group.BlocksInput;
        }

        PixelRect? pixels = null;
        var visible = hasGraphic && (clip is not { } outer || Overlap(outer, space.ToPixels(min, size)) is not null);
        for (var i = 0; visible && i < components.Count; i++)
        {
            if (components[i].UiPart != UiPart.Graphic || components[i] is not UiGraphic g || !g.IsActiveAndEnabled)
                continue;
            pixels ??= space.ToPixels(min, size);
            var c = g.Color * g.Tint;
            c.A *= alpha;
            _items.Add(new UiDrawItem(g, pixels.Value, c, MathF.Abs(space.Scale.Y), blocks && g.BlocksPointer, clip, alpha));
        }

        // A scroll view shows its children only inside its own rectangle.
        if (scroll is { IsActiveAndEnabled: true })
        {
            var own = space.ToPixels(min, size);
            clip = clip is { } c ? Overlap(c, own) ?? new PixelRect(own.X, own.Y, 0f, 0f) : own;
        }

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.ActiveInHierarchy)
                Visit(child, space, min, size, alpha, blocks, clip, isCanvasRoot: false);
        }
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, allocation-free and nearly free on an already sorted list.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Compare(_canvases[j], c) > 0)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private static int Compare(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.EnableSequence.CompareTo(b.EnableSequence);

    private static PixelRect? Overlap(PixelRect a, PixelRect b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.X + a.Width, b.X + b.Width);
        var y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return x1 > x0 && y1 > y0 ? new PixelRect(x0, y0, x1 - x0, y1 - y0) : null;
    }

    /// <summary>The nearest scroll handler at or above <paramref name="start"/>, within its canvas.</summary>
    private static IUiScrollHandler? ScrollHandler(SceneObject start)
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (obj.GetComponent<IUiScrollHandler>() is { } h && h is not Behaviour { IsActiveAndEnabled: false })
                return h;
            if (obj.GetComponent<Canvas>() is not null)
                return null;
        }
        return null;
    }

    /// <summary>The object that receives the pointer calls for a graphic: itself or the nearest parent with a handler.</summary>
    private static SceneObject? HandlerObject(SceneObject start)
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (obj.GetComponent<IUiPointerHandler>() is not null)
                return obj;
            if (obj.GetComponent<Canvas>() is not null)
                return null;
        }
        return null;
    }

    private enum PointerCall { Enter, Exit, Down, Up, Click }

    private void Send(SceneObject obj, PointerCall call)
    {
        _handlerBuffer.Clear();
        obj.GetComponents(_handlerBuffer);
        for (var i = 0; i < _handlerBuffer.Count; i++)
        {
            var h = _handlerBuffer[i];
            if (h is Behaviour { IsActiveAndEnabled: false })
                continue;
            try
            {
                switch (call)
                {
                    case PointerCall.Enter: h.OnUiPointerEnter(); break;
                    case PointerCall.Exit: h.OnUiPointerExit(); break;
                    case PointerCall.Down: h.OnUiPointerDown(); break;
                    case PointerCall.Up: h.OnUiPointerUp(); break;
                    case PointerCall.Click: h.OnUiClick(); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, h as EngineObject);
            }
        }
    }
}
