using System.Numerics;

namespace Brelt.Engine.UI;

/// <summary>
/// Lays out the enabled canvases, lists their graphics in drawing order and routes the pointer to them.
/// In the pointer phase (before physics and the per-frame calls) a press that begins over a graphic that blocks
/// the pointer is claimed for the UI for its whole length, so the game's pointer reads never see it; enter,
/// exit, down, up and click calls go to <see cref="IUiPointerHandler"/> components. Added to the host by the
/// first canvas that is enabled.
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
            Visit(canvas.SceneObject, space, min, size, 1f, true, isCanvasRoot: true);
        }
        return _items;
    }

    /// <summary>The topmost graphic that catches the pointer at <paramref name="pixel"/>, from the last <see cref="Collect"/>.</summary>
    public UiGraphic? HitTest(Vector2 pixel)
    {
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (item.Blocks && item.Rect.Contains(pixel) && EngineObject.Exists(item.Graphic))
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

    private void Visit(SceneObject obj, UiSpace parentSpace, Vector2 parentMin, Vector2 parentSize, float alpha, bool blocks, bool isCanvasRoot)
    {
        UiSpace space;
        Vector2 min, size;
        var rect = isCanvasRoot ? null : obj.GetComponent<UiRect>();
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

        var group = obj.GetComponent<CanvasGroup>();
        if (group is not null)
        {
            alpha *= group.Alpha;
            blocks &= group.BlocksInput;
        }

        var components = obj.Components;
        PixelRect? pixels = null;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not UiGraphic g || !g.IsActiveAndEnabled)
                continue;
            pixels ??= space.ToPixels(min, size);
            var c = g.Color * g.Tint;
            c.A *= alpha;
            _items.Add(new UiDrawItem(g, pixels.Value, c, MathF.Abs(space.Scale.Y), blocks && g.BlocksPointer));
        }

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.ActiveInHierarchy)
                Visit(child, space, min, size, alpha, blocks, isCanvasRoot: false);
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

    /// <summary>The object that receives the pointer calls for a graphic: itself or the nearest parent with a handler.</summary>
    private SceneObject? HandlerObject(SceneObject start)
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
