namespace Brelt.Engine.UI;

/// <summary>
/// Breaks a text into lines: at line feeds always, and with wrapping on at spaces so that each line fits the width
/// (a word longer than the width is split between characters). The result is kept until the text, size, width or
/// wrapping changes, so drawing an unchanged label every frame does no work and allocates nothing.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextLine> _lines = new();
    private string? _text;
    private float _size = -1f;
    private float _width = -1f;
    private bool _wrap;
    private ITextMeasurer? _measurer;

    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>Lays the text out (or keeps the last layout when nothing changed).</summary>
    public void Update(string text, float pixelSize, float maxWidth, bool wrap, ITextMeasurer measurer)
    {
        if (ReferenceEquals(text, _text) && pixelSize == _size && wrap == _wrap && ReferenceEquals(measurer, _measurer)
            && (!wrap || maxWidth == _width))
            return;
        _text = text;
        _size = pixelSize;
        _width = maxWidth;
        _wrap = wrap;
        _measurer = measurer;
        _lines.Clear();

        var start = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n')
                continue;
            var end = i > start && text[i - 1] == '\r' ? i - 1 : i;
            if (wrap)
                WrapParagraph(text, start, end - start, pixelSize, maxWidth, measurer);
            else
                _lines.Add(new TextLine(start, end - start, measurer.MeasureWidth(text, start, end - start, pixelSize)));
            start = i + 1;
        }
    }

    private void WrapParagraph(string text, int start, int length, float size, float maxWidth, ITextMeasurer m)
    {
        var end = start + length;
        var lineStart = start;
        while (true)
        {
            var full = m.MeasureWidth(text, lineStart, end - lineStart, size);
            if (full <= maxWidth || end - lineStart <= 1)
            {
                _lines.Add(new TextLine(lineStart, end - lineStart, full));
                return;
            }
            // The longest run of whole words that fits.
            var breakAt = -1;
            for (var i = lineStart + 1; i < end; i++)
            {
                if (text[i] != ' ')
                    continue;
                if (m.MeasureWidth(text, lineStart, i - lineStart, size) > maxWidth)
                    break;
                breakAt = i;
            }
            int lineEnd, next;
            if (breakAt > lineStart)
            {
                lineEnd = breakAt;
                next = breakAt + 1;
            }
            else
            {
                // One word wider than the line: split it where it overflows, keeping at least one character.
                lineEnd = lineStart + 1;
                while (lineEnd < end && text[lineEnd] != ' ' && m.MeasureWidth(text, lineStart, lineEnd + 1 - lineStart, size) <= maxWidth)
                    lineEnd++;
                next = lineEnd < end && text[lineEnd] == ' ' ? lineEnd + 1 : lineEnd;
            }
            _lines.Add(new TextLine(lineStart, lineEnd - lineStart, m.MeasureWidth(text, lineStart, lineEnd - lineStart, size)));
            while (next < end && text[next] == ' ')
                next++;
            if (next >= end)
                return;
            lineStart = next;
        }
    }
}
