using Brelt.Engine.UI;
using Raylib_cs;

namespace Brelt.Engine.Desktop;

/// <summary>
/// The UI's font: a TrueType face from a setting or the system (DejaVu Sans and the other usual sans faces),
/// rasterised once at a large size with mipmaps so that it stays crisp when drawn smaller; the library's small
/// built-in font (with one warning) when none loads. Latin and Cyrillic letters are included.
/// </summary>
public sealed unsafe class UiFont : ITextMeasurer, IDisposable
{
    public const string FontVariable = "BRELT_FONT";
    private const int RasterSize = 96;
    private readonly Utf8Scratch _utf8 = new();
    private readonly bool _owned;

    private UiFont(Font font, bool owned, string source)
    {
        Font = font;
        _owned = owned;
        Source = source;
    }

    public Font Font { get; }

    /// <summary>The file the font came from, or "built-in".</summary>
    public string Source { get; }

    public bool IsBuiltIn => !_owned;

    /// <summary>The faces tried when no path is set, in order.</summary>
    public static IEnumerable<string> SystemCandidates()
    {
        if (OperatingSystem.IsWindows())
        {
            var fonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            yield return Path.Combine(fonts, "segoeui.ttf");
            yield return Path.Combine(fonts, "arial.ttf");
            yield break;
        }
        if (OperatingSystem.IsMacOS())
        {
            yield return "/System/Library/Fonts/Supplemental/Arial.ttf";
            yield return "/Library/Fonts/Arial.ttf";
            yield return "/System/Library/Fonts/Supplemental/Verdana.ttf";
            yield break;
        }
        yield return "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        yield return "/usr/share/fonts/TTF/DejaVuSans.ttf";
        yield return "/usr/share/fonts/dejavu/DejaVuSans.ttf";
        yield return "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf";
        yield return "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf";
        yield return "/usr/share/fonts/noto/NotoSans-Regular.ttf";
        yield return "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf";
        yield return "/usr/share/fonts/liberation/LiberationSans-Regular.ttf";
        yield return "/usr/share/fonts/truetype/freefont/FreeSans.ttf";
    }

    /// <summary>
    /// Loads the face at <paramref name="configuredPath"/>, else the one named by the BRELT_FONT variable, else the
    /// first system face that exists. Needs an open window.
    /// </summary>
    public static UiFont Load(string? configuredPath)
    {
        var configured = configuredPath ?? Environment.GetEnvironmentVariable(FontVariable);
        if (!string.IsNullOrEmpty(configured))
        {
            if (TryLoad(configured, out var font))
                return font;
            Log.Warning($"The UI font '{configured}' could not be loaded; trying the system's fonts.");
        }
        foreach (var path in SystemCandidates())
            if (File.Exists(path) && TryLoad(path, out var font))
                return font;
        Log.Warning("No TrueType font was found (install fonts-dejavu-core, or set BRELT_FONT to a .ttf file); texts use the small built-in font.");
        return new UiFont(Raylib.GetFontDefault(), owned: false, "built-in");
    }

    private static bool TryLoad(string path, out UiFont font)
    {
        font = null!;
        if (!File.Exists(path))
            return false;
        var codepoints = Codepoints();
        var f = Raylib.LoadFontEx(path, RasterSize, codepoints, codepoints.Length);
        // A missing or broken file gives a zeroed font, not the built-in one.
        if (!Raylib.IsFontValid(f) || f.Texture.Id == 0)
            return false;
        Raylib.GenTextureMipmaps(ref f.Texture);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        font = new UiFont(f, owned: true, path);
        return true;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
            list.Add(c);
        for (var c = 0xA0; c <= 0xFF; c++)
            list.Add(c);
        for (var c = 0x400; c <= 0x45F; c++)
            list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x20BD, 0x2190, 0x2192, 0x2605, 0x2713]);
        return list.ToArray();
    }

    /// <summary>Extra space between glyphs, in pixels at <paramref name="pixelSize"/>.</summary>
    public float Spacing(float pixelSize) => _owned ? 0f : pixelSize / 10f;

    public float MeasureWidth(string text, int start, int length, float pixelSize)
    {
        if (length <= 0)
            return 0f;
        var bytes = _utf8.Encode(text, start, length);
        fixed (byte* p = bytes)
            return Raylib.MeasureTextEx(Font, (sbyte*)p, pixelSize, Spacing(pixelSize)).X;
    }

    /// <summary>Draws text[start, start + length) with its top left at <paramref name="x"/>, <paramref name="y"/>.</summary>
    public void Draw(string text, int start, int length, float x, float y, float pixelSize, Raylib_cs.Color color)
    {
        if (length <= 0)
            return;
        var bytes = _utf8.Encode(text, start, length);
        fixed (byte* p = bytes)
            Raylib.DrawTextEx(Font, (sbyte*)p, new System.Numerics.Vector2(x, y), pixelSize, Spacing(pixelSize), color);
    }

    public void Dispose()
    {
        if (_owned)
            Raylib.UnloadFont(Font);
    }
}
