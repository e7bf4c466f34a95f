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
#pragma warning disable CA2000 // A font TryLoad hands out is returned to the caller, who owns it; a false one is null.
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
#pragma warning restore CA2000

    /// <summary>
    /// Starts rasterising the face <see cref="Load"/> would pick on a thread of its own, before the window is open:
    /// the glyphs and their atlas need no window, only the texture made of them does (see <see cref="Pending.Finish"/>).
    /// </summary>
    public static Pending Prepare(string? configuredPath) => new(configuredPath);

    /// <summary>A face being rasterised beside the window's opening.</summary>
    public sealed class Pending
    {
        private readonly Task<Atlas?> _atlas;

        internal Pending(string? configuredPath)
        {
            var configured = configuredPath ?? Environment.GetEnvironmentVariable(FontVariable);
            ConfiguredPath = string.IsNullOrEmpty(configured) ? null : configured;
            _atlas = Task.Factory.StartNew(Rasterise, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }

        private string? ConfiguredPath { get; }

        /// <summary>
        /// Waits for the glyphs and makes the font of them; needs the open window. A face that could not be prepared
        /// (another kind of file, or one that did not load) is loaded here the usual way, with the same warnings.
        /// </summary>
        public UiFont Finish()
        {
            var atlas = _atlas.GetAwaiter().GetResult();
            if (atlas is null || (ConfiguredPath is not null && atlas.Path != ConfiguredPath))
                return Load(ConfiguredPath);
            var f = new Font
            {
                BaseSize = RasterSize,
                GlyphCount = atlas.Count,
                GlyphPadding = Atlas.Padding,
                Glyphs = atlas.Glyphs,
                Recs = atlas.Recs,
                Texture = Raylib.LoadTextureFromImage(atlas.Image),
            };
            // As the library does when it loads a face: each glyph's image becomes its part of the finished atlas.
            for (var i = 0; i < atlas.Count; i++)
            {
                Raylib.UnloadImage(f.Glyphs[i].Image);
                f.Glyphs[i].Image = Raylib.ImageFromImage(atlas.Image, f.Recs[i]);
            }
            Raylib.UnloadImage(atlas.Image);
            if (!Raylib.IsFontValid(f) || f.Texture.Id == 0)
            {
                Raylib.UnloadFont(f);
                return Load(ConfiguredPath);
            }
            if (f.Texture.Mipmaps <= 1)
                Raylib.GenTextureMipmaps(ref f.Texture);
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
            return new UiFont(f, owned: true, atlas.Path);
        }

        /// <summary>Frees the glyphs when no font is to be made of them (the window did not open).</summary>
        public void Discard()
        {
            if (_atlas.GetAwaiter().GetResult() is not { } atlas)
                return;
            Raylib.UnloadFontData(atlas.Glyphs, atlas.Count);
            Raylib.MemFree(atlas.Recs);
            Raylib.UnloadImage(atlas.Image);
        }

        // The face Load would try first that is a TrueType file here; null when there is none (Load then says why).
        private Atlas? Rasterise()
        {
            if (ConfiguredPath is not null)
                return File.Exists(ConfiguredPath) ? Atlas.Of(ConfiguredPath) : null;
            foreach (var path in SystemCandidates())
                if (File.Exists(path))
                    return Atlas.Of(path);
            return null;
        }
    }

    /// <summary>The rasterised glyphs of a face and the atlas they were packed into, before any texture.</summary>
    private sealed class Atlas
    {
        public required string Path { get; init; }
        public required GlyphInfo* Glyphs { get; init; }
        public required Rectangle* Recs { get; init; }
        public required Raylib_cs.Image Image { get; init; }
        public required int Count { get; init; }
        public const int Padding = 4; // the library's own padding for TrueType faces

        public static Atlas? Of(string path)
        {
            var extension = System.IO.Path.GetExtension(path).ToLowerInvariant();
            if (extension is not (".ttf" or ".otf"))
                return null;
            byte[] data;
            try
            {
                data = File.ReadAllBytes(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return null;
            }
            var codepoints = Codepoints();
            GlyphInfo* glyphs;
            fixed (byte* d = data)
            fixed (int* c = codepoints)
                glyphs = Raylib.LoadFontData(d, data.Length, RasterSize, c, codepoints.Length, FontType.Default);
            if (glyphs is null)
                return null;
            Rectangle* recs = null;
            var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, RasterSize, 4, 0);
            return new Atlas { Path = path, Glyphs = glyphs, Recs = recs, Image = WithMipmaps(image), Count = codepoints.Length };
        }

        /// <summary>
        /// The atlas with its smaller levels below it, each pixel the rounded mean of the four above it, as the graphics
        /// driver would make them: made here, they cost the window nothing (a software renderer takes tens of
        /// milliseconds for them). An atlas of another layout is left to the driver.
        /// </summary>
        private static Raylib_cs.Image WithMipmaps(Raylib_cs.Image image)
        {
            const int channels = 2;
            if (image.Format != PixelFormat.UncompressedGrayAlpha || image.Mipmaps != 1 || !IsPowerOfTwo(image.Width) || !IsPowerOfTwo(image.Height))
                return image;
            var levels = 1;
            long total = 0;
            for (int w = image.Width, h = image.Height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2), levels++)
            {
                total += (long)w * h * channels;
                if (w == 1 && h == 1)
                    break;
            }
            var data = (byte*)Raylib.MemAlloc((uint)total);
            var source = (byte*)image.Data;
            Buffer.MemoryCopy(source, data, total, (long)image.Width * image.Height * channels);
            var above = data;
            int aw = image.Width, ah = image.Height;
            for (var level = 1; level < levels; level++)
            {
                int bw = Math.Max(1, aw / 2), bh = Math.Max(1, ah / 2);
                var below = above + (long)aw * ah * channels;
                for (var y = 0; y < bh; y++)
                {
                    var row0 = above + (long)Math.Min(2 * y, ah - 1) * aw * channels;
                    var row1 = above + (long)Math.Min(2 * y + 1, ah - 1) * aw * channels;
                    var target = below + (long)y * bw * channels;
                    for (var x = 0; x < bw; x++)
                    {
                        int x0 = Math.Min(2 * x, aw - 1) * channels, x1 = Math.Min(2 * x + 1, aw - 1) * channels;
                        for (var c = 0; c < channels; c++)
                            target[x * channels + c] = (byte)((row0[x0 + c] + row0[x1 + c] + row1[x0 + c] + row1[x1 + c] + 2) >> 2);
                    }
                }
                above = below;
                (aw, ah) = (bw, bh);
            }
            Raylib.UnloadImage(image);
            image.Data = data;
            image.Mipmaps = levels;
            return image;
        }

        private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;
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

    internal static int[] Codepoints()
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
