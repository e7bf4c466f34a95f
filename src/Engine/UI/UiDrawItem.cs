namespace Brelt.Engine.UI;

/// <summary>
/// One graphic to draw this frame, laid out and with its group opacity and tint applied: what a renderer needs
/// and what the pointer is tested against. Items come in drawing order (the last one is on top).
/// </summary>
public readonly record struct UiDrawItem(
    UiGraphic Graphic,
    PixelRect Rect,
    Color Color,
    float PixelScale,
    bool Blocks);
