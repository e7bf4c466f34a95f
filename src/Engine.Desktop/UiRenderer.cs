/*
 * Turns the UI system's list of draw items into raylib calls, with each item already carrying its
 * pixel rectangle, final colour, opacity and scale. Draw walks the list once, drops items that
 * would leave no mark, keeps the scissor in step with each item's clip, and hands the rest to
 * DrawImage or DrawText. Picture textures are loaded on first use in the middle of drawing and
 * live until Dispose, so both Draw and Dispose need the window's graphics context.
 */
using System.Numerics;
using Brelt.Engine.UI;
using Raylib_cs;
using Image = Brelt.Engine.UI.Image;

namespace Brelt.Engine.Desktop;

/// <summary>
/// Draws the canvas over the 3D view: rounded rectangles, progress fills, pictures and wrapped, aligned texts,
/// in the order the UI system lists them. Pictures are loaded once from the data folder and kept.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    /// <summary>
    /// Borrowed: Dispose leaves it alone, so its owner must keep it loaded for as long as this
    /// renderer draws.
    /// </summary>
    private readonly UiFont _font;
    private readonly string _dataPath;
    /// <summary>
    /// Keyed by the path as the image gives it. A null value records a failed load, so a bad
    /// picture is logged and looked up on disk once, not every frame.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> _pictures = new(StringComparer.Ordinal);

    public UiRenderer(UiFont font, string dataPath)
    {
        _font = font;
        _dataPath = dataPath;
    }

    public UiFont Font => _font;

    public void Draw(IReadOnlyList<UiDrawItem> items)
    {
        PixelRect? clip = null;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Rect.Width <= 0f || item.Rect.Height <= 0f)
                continue;
            // An outline takes its colour from the image and not from item.Color, so an image with
            // an invisible fill must still get through when its opacity shows.
            if (item.Color.A <= 0.002f && !(item.Graphic is Image { HasOutline: true } && item.Opacity > 0.002f))
                continue;
            if (item.Clip != clip)
            {
                // The inside of a scroll view: the scissor cuts whatever lies past its edges.
                if (clip is not null)
                    Raylib.EndScissorMode();
                clip = item.Clip;
                if (clip is { } c)
                {
                    var x = (int)MathF.Floor(c.X);
                    var y = (int)MathF.Floor(c.Y);
                    // The far edge is rounded up before the floored start is taken off, so partly
                    // covered pixels stay visible: X 10.4 and width 20.3 give start 10 and width
                    // 31 - 10 = 21.
                    Raylib.BeginScissorMode(x, y, (int)MathF.Ceiling(c.X + c.Width) - x, (int)MathF.Ceiling(c.Y + c.Height) - y);
                }
            }
            switch (item.Graphic)
            {
                case Image image:
                    DrawImage(image, item);
                    break;
                case Text text:
                    DrawText(text, item);
                    break;
            }
        }
        // The last item may have been clipped; a scissor left on would cut whatever is drawn after
        // the UI.
        if (clip is not null)
            Raylib.EndScissorMode();
    }

    private void DrawImage(Image image, in UiDrawItem item)
    {
        var r = item.Rect;
        var width = r.Width * image.FillAmount;
        if (width <= 0.01f)
            return;
        var color = RaylibColor.From(item.Color);
        // A picture that failed to load falls through to the plain shape. Corner radius and
        // outline apply to that shape only.
        if (image.Picture is { } picture && Picture(picture) is { } texture)
        {
            // The picture is cropped with the fill, not squeezed.
            var source = new Rectangle(0, 0, texture.Width * image.FillAmount, texture.Height);
            Raylib.DrawTexturePro(texture, source, new Rectangle(r.X, r.Y, width, r.Height), Vector2.Zero, 0f, color);
            return;
        }
        var shorter = MathF.Min(width, r.Height);
        // Capped against the full rectangle, not the filled part, so the corners keep their radius
        // as a bar fills.
        var radius = MathF.Min(image.CornerRadius * item.PixelScale, MathF.Min(r.Width, r.Height) * 0.5f);
        var rect = new Rectangle(r.X, r.Y, width, r.Height);
        // Raylib wants roundness as a share of half the shorter side. A 200 by 20 bar with radius
        // 6, half filled, gives 2 * 6 / 20 = 0.6; filled to a width of 8 it gives 1.5, capped to
        // 1.
        var roundness = radius < 0.5f || shorter < 1f ? 0f : MathF.Min(1f, 2f * radius / shorter);
        // Tested again because an image let through for its outline alone arrives here with an
        // invisible fill.
        if (item.Color.A > 0.002f)
        {
            if (roundness <= 0f)
                Raylib.DrawRectangleRec(rect, color);
            else
                Raylib.DrawRectangleRounded(rect, roundness, 0, color);
        }
        if (image.HasOutline)
            DrawOutline(image, item, rect, radius, roundness);
    }

    // The line lies inside the rectangle, so an outline never makes a graphic reach past its own rectangle.
    private static void DrawOutline(Image image, in UiDrawItem item, Rectangle rect, float radius, float roundness)
    {
        var line = MathF.Min(image.OutlineWidth * item.PixelScale, MathF.Min(rect.Width, rect.Height) * 0.5f);
        if (line < 0.25f)
            return;
        var c = image.OutlineColor * image.Tint;
        // item.Opacity has to be applied here, since this colour is not derived from item.Color.
        c.A *= item.Opacity;
        if (c.A <= 0.002f)
            return;
        var color = RaylibColor.From(c);
        var half = line * 0.5f;
        var inner = new Rectangle(rect.X + half, rect.Y + half, rect.Width - line, rect.Height - line);
        if (roundness <= 0f)
        {
            Raylib.DrawRectangleLinesEx(rect, line, color);
            return;
        }
        // Drawn along the middle of the band, with the corner radius shrunk by the same half width.
        var shorter = MathF.Min(inner.Width, inner.Height);
        // A radius smaller than half the line counts as zero, and the test on the shorter side
        // avoids dividing by almost nothing.
        var innerRoundness = shorter < 1f ? 1f : MathF.Min(1f, 2f * MathF.Max(0f, radius - half) / shorter);
        Raylib.DrawRectangleRoundedLinesEx(inner, innerRoundness, 0, line, color);
    }

    private void DrawText(Text text, in UiDrawItem item)
    {
        var content = text.Content;
        if (content.Length == 0)
            return;
        var r = item.Rect;
        var size = text.FontSize * item.PixelScale;
        if (size < 1f)
            return;
        var lines = text.GetLines(_font, size, r.Width);
        var step = size * text.LineSpacing;
        // The last line adds its size but no spacing: three lines at size 20 and spacing 1.5 take
        // 20 + 2 * 30 = 80.
        var total = size + step * (lines.Count - 1);
        // Relies on the alignment values running row by row through a three by three grid: 5 gives
        // row 1, column 2, which is centred vertically and set to the right. Reordering them would
        // move texts.
        var row = (int)text.Alignment / 3;
        var column = (int)text.Alignment % 3;
        var y = row switch
        {
            0 => r.Y,
            1 => r.Y + (r.Height - total) * 0.5f,
            _ => r.Y + r.Height - total,
        };
        var color = RaylibColor.From(item.Color);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var x = column switch
            {
                0 => r.X,
                1 => r.X + (r.Width - line.Width) * 0.5f,
                _ => r.X + r.Width - line.Width,
            };
            // Whole pixels keep the glyphs sharp.
            _font.Draw(content, line.Start, line.Length, MathF.Round(x), MathF.Round(y + i * step), size, color);
        }
    }

    private Texture2D? Picture(string path)
    {
        if (_pictures.TryGetValue(path, out var cached))
            return cached;
        Texture2D? texture = null;
        var full = Path.IsPathRooted(path) ? path : Path.Combine(_dataPath, path);
        if (!File.Exists(full))
        {
            Log.Error($"UI picture '{path}' was not found (looked for '{full}'); drawing its colour instead.");
        }
        else
        {
            var t = Raylib.LoadTexture(full);
            if (Raylib.IsTextureValid(t))
            {
                // Trilinear filtering blends between mipmap levels, so they must exist before it
                // is set.
                Raylib.GenTextureMipmaps(ref t);
                Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
                texture = t;
            }
            else
            {
                Log.Error($"UI picture '{full}' is not an image this engine can load; drawing its colour instead.");
            }
        }
        _pictures[path] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in _pictures.Values)
            if (t is { } texture)
                Raylib.UnloadTexture(texture);
        _pictures.Clear();
    }
}
