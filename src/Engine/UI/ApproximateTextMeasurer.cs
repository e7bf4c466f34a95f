namespace Brelt.Engine.UI;

/// <summary>
/// Text widths without a font: every character half as wide as the text is high, about the average of the UI font.
/// What headless runs lay texts out with; the desktop backend gives the UI system its real font instead.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float MeasureWidth(string text, int start, int length, float pixelSize) => 0.5f * pixelSize * length;
}
