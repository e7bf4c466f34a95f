namespace Brelt.Engine.UI;

/// <summary>
/// A text label drawn inside its rectangle in the UI font. <see cref="FontSize"/> is in canvas units, so the text
/// scales with the canvas. Does not catch the pointer unless <see cref="UiGraphic.BlocksPointer"/> is set.
/// </summary>
public sealed class Text : UiGraphic
{
    private string _content = "";
    private float _fontSize = 40f;
    private TextAlignment _alignment = TextAlignment.Center;
    private bool _wrap = true;
    private float _lineSpacing = 1.15f;

    [NonSerialized] private TextLayout? _layout;

    public Text()
    {
        BlocksPointer = false;
    }

    /// <summary>The shown text; line feeds start new lines. Never null.</summary>
    public string Content { get => _content; set => _content = value ?? ""; }

    /// <summary>Glyph height in canvas units. Default 40.</summary>
    public float FontSize { get => _fontSize; set => _fontSize = MathF.Max(0f, value); }

    public TextAlignment Alignment { get => _alignment; set => _alignment = value; }

    /// <summary>Whether long lines wrap at spaces to fit the rectangle's width. Default true.</summary>
    public bool Wrap { get => _wrap; set => _wrap = value; }

    /// <summary>Distance between baselines as a multiple of the font size. Default 1.15.</summary>
    public float LineSpacing { get => _lineSpacing; set => _lineSpacing = MathF.Max(0f, value); }

    /// <summary>The lines for drawing at <paramref name="pixelSize"/> in a rectangle <paramref name="width"/> pixels wide.</summary>
    public IReadOnlyList<TextLine> GetLines(ITextMeasurer measurer, float pixelSize, float width)
    {
        _layout ??= new TextLayout();
        _layout.Update(_content, pixelSize, width, _wrap, measurer);
        return _layout.Lines;
    }
}
