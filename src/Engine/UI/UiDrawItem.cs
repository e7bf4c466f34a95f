namespace Brelt.Engine.UI;

/// <summary>
/// One graphic to draw this frame, laid out and with its group opacity and tint applied: what a renderer needs
/// and what the pointer is tested against. Items come in drawing order (the last one is on top). Below a
/// <see cref="ScrollView"/> a graphic is cut to <see cref="Clip"/>: only its part inside shows and catches the pointer.
/// <see cref="Opacity"/> is the product of the group opacities above the graphic, already in <see cref="Color"/>, for
/// the graphic's other colours (an outline).
/// </summary>
public readonly record struct UiDrawItem(
    UiGraphic Graphic,
    PixelRect Rect,
    Color Color,
    float PixelScale,
    bool Blocks,
    PixelRect? Clip = null,
    float Opacity = 1f)
{
    /// <summary>Whether <paramref name="pixel"/> lies on the visible part of the graphic.</summary>
    public bool Shows(System.Numerics.Vector2 pixel) => Rect.Contains(pixel) && (Clip is not { } c || c.Contains(pixel));
}
