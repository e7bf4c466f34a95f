using System.Numerics;

namespace Brelt.Engine.UI;

/// <summary>
/// A view that shows a tall content through its own rectangle and scrolls it up and down: by the wheel over it, or
/// by a press on it dragged up or down. Its children are drawn (and catch the pointer) only inside its rectangle;
/// give it a graphic that blocks the pointer (a panel) so that presses and the wheel reach it.
/// The content is a child rectangle anchored to the top of the view (both anchors and the pivot at y = 0); with
/// <see cref="FitContentToText"/> its height follows the text on it, laid out at the view's width. An optional
/// scrollbar handle, anchored to the top of its track, shows which part is in view.
/// </summary>
public sealed class ScrollView : Behaviour, IUiPointerHandler, IUiScrollHandler
{
    public ScrollView() => UiPart = UiPart.Scroll;

    private UiRect? _content;
    private UiRect? _scrollbar;
    private float _wheelStep = 120f;
    private bool _fitContentToText = true;
    private float _padding = 40f;

    [NonSerialized] private float _offset;
    [NonSerialized] private bool _dragging;
    [NonSerialized] private float _dragStartY;
    [NonSerialized] private float _dragStartOffset;
    [NonSerialized] private readonly TextLayout _measure = new();

    /// <summary>The scrolled rectangle.</summary>
    public UiRect? Content { get => _content; set => _content = value; }

    /// <summary>The handle that shows the part in view, or null for none.</summary>
    public UiRect? Scrollbar { get => _scrollbar; set => _scrollbar = value; }

    /// <summary>Canvas units the content moves for one notch of the wheel. Default 120.</summary>
    public float WheelStep { get => _wheelStep; set => _wheelStep = MathF.Max(0f, value); }

    /// <summary>Whether the content's height is that of the text on it. Default true.</summary>
    public bool FitContentToText { get => _fitContentToText; set => _fitContentToText = value; }

    /// <summary>Canvas units kept free above the content at the top and below it at the bottom. Default 40.</summary>
    public float Padding { get => _padding; set => _padding = MathF.Max(0f, value); }

    /// <summary>How far the content is scrolled, in canvas units from the top: 0 to <see cref="MaxOffset"/>.</summary>
    public float Offset
    {
        get => _offset;
        set
        {
            _offset = float.IsFinite(value) ? value : 0f;
            Refresh();
        }
    }

    /// <summary>The farthest the content scrolls: its height less the view's (0 when it fits).</summary>
    public float MaxOffset => MathF.Max(0f, ContentHeight - ViewHeight);

    /// <summary>The height that scrolls past, in canvas units, as last laid out: the content's with the padding.</summary>
    public float ContentHeight { get; private set; }

    /// <summary>The view's height in canvas units, as last laid out.</summary>
    public float ViewHeight { get; private set; }

    /// <summary>Scrolls by <paramref name="units"/> canvas units (positive shows what lies further down).</summary>
    public void ScrollBy(float units) => Offset = _offset + units;

    void IUiScrollHandler.OnUiScroll(float notches) => ScrollBy(-notches * _wheelStep);

    void IUiPointerHandler.OnUiPointerDown()
    {
        _dragging = true;
        _dragStartY = Controls.PointerPosition.Y;
        _dragStartOffset = _offset;
    }

    void IUiPointerHandler.OnUiPointerUp() => _dragging = false;

    protected override void OnDisable() => _dragging = false;

    protected override void OnFrame()
    {
        if (!_dragging)
            return;
        var pixels = GetComponent<UiRect>()?.ScreenRect.Height ?? 0f;
        if (pixels <= 0f || ViewHeight <= 0f)
            return;
        // Dragging up shows what lies below, as a finger pushes a page.
        Offset = _dragStartOffset + (_dragStartY - Controls.PointerPosition.Y) * ViewHeight / pixels;
    }

    protected override void OnLateFrame() => Refresh();

    /// <summary>Lays the content out now: its height, its place for the offset (kept within range) and the scrollbar.</summary>
    public void Refresh()
    {
        UiRect.ResolveSpace(SceneObject, out _, out _, out var view);
        ViewHeight = view.Y;
        if (EngineObject.Exists(_content))
        {
            var content = _content!;
            var height = content.Size.Y;
            if (_fitContentToText && content.GetComponent<Text>() is { } text)
            {
                var width = MathF.Max(1f, view.X + content.Size.X);
                var measurer = UiSystem.For(EngineHost.Current).TextMeasurer;
                _measure.Update(text.Content, text.FontSize, width, text.Wrap, measurer);
                var lines = _measure.Lines.Count;
                height = lines == 0 ? 0f : text.FontSize + text.FontSize * text.LineSpacing * (lines - 1);
                content.Size = new Vector2(content.Size.X, height);
            }
            ContentHeight = height + 2f * _padding;
        }
        else
        {
            ContentHeight = 0f;
        }
        _offset = Math.Clamp(_offset, 0f, MaxOffset);
        if (EngineObject.Exists(_content))
            _content!.Position = new Vector2(_content.Position.X, _padding - _offset);
        if (EngineObject.Exists(_scrollbar))
            PlaceScrollbar(_scrollbar!);
    }

    private void PlaceScrollbar(UiRect handle)
    {
        var track = handle.Transform.Parent is { } parent && parent.SceneObject.GetComponent<UiRect>() is { } rect ? rect : null;
        var trackHeight = ViewHeight;
        if (track is not null)
        {
            UiRect.ResolveSpace(track.SceneObject, out _, out _, out var size);
            trackHeight = size.Y;
        }
        var fits = ContentHeight <= ViewHeight || ContentHeight <= 0f;
        handle.SceneObject.SetActive(!fits);
        if (fits)
            return;
        var length = MathF.Max(trackHeight * ViewHeight / ContentHeight, MathF.Min(60f, trackHeight));
        handle.Size = new Vector2(handle.Size.X, length);
        handle.Position = new Vector2(handle.Position.X, (trackHeight - length) * (_offset / MaxOffset));
    }
}
