using System.Numerics;

namespace Brelt.Engine.UI;

/// <summary>
/// Maps canvas units of one level of the UI tree to window pixels: pixel = Offset + unit × Scale.
/// The canvas gives the root space; every rectangle with a scale other than one nests a space scaled about its pivot.
/// </summary>
public readonly record struct UiSpace(Vector2 Offset, Vector2 Scale)
{
    public Vector2 ToPixels(Vector2 units) => Offset + units * Scale;

    public Vector2 ToUnits(Vector2 pixels) => new(
        Scale.X == 0f ? 0f : (pixels.X - Offset.X) / Scale.X,
        Scale.Y == 0f ? 0f : (pixels.Y - Offset.Y) / Scale.Y);

    /// <summary>The space of a child scaled by <paramref name="scale"/> about <paramref name="pivot"/> (units of this space).</summary>
    public UiSpace ScaledAbout(Vector2 pivot, Vector2 scale) => new(Offset + Scale * pivot * (Vector2.One - scale), Scale * scale);

    public PixelRect ToPixels(Vector2 min, Vector2 size)
    {
        var a = ToPixels(min);
        var b = ToPixels(min + size);
        return new PixelRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }
}
