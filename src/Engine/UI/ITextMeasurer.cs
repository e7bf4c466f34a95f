namespace Brelt.Engine.UI;

/// <summary>Measures text in the font that draws it.</summary>
public interface ITextMeasurer
{
    /// <summary>The width in pixels of <paramref name="text"/>[start, start + length) at <paramref name="pixelSize"/>.</summary>
    float MeasureWidth(string text, int start, int length, float pixelSize);
}
