using Brelt.Engine.Platform;
using Brelt.Engine.Rendering;
using Brelt.Engine.UI;
using Raylib_cs;

namespace Brelt.Engine.Desktop;

/// <summary>Draws each frame into the window: the 3D view, then the UI canvas; saves the requested screenshot.</summary>
public sealed class DesktopRenderSystem : EngineSystem, IDisposable
{
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private readonly string? _screenshotPath;
    private readonly int _screenshotFrame;

    public DesktopRenderSystem(UiFont font, string dataPath, string? screenshotPath, int screenshotFrame)
    {
        _scene = new SceneRenderer();
        _ui = new UiRenderer(font, dataPath);
        _screenshotPath = screenshotPath is null ? null : Path.GetFullPath(screenshotPath);
        _screenshotFrame = screenshotFrame;
    }

    public SceneRenderer Scene => _scene;

    // Layout outside drawing (a scroll view's text) measures in the font that draws it.
    protected internal override void OnAttached() => UiSystem.For(Host).TextMeasurer = _ui.Font;

    public UiFont Font => _ui.Font;

    /// <summary>Whether the screenshot was written.</summary>
    public bool ScreenshotSaved { get; private set; }

    protected internal override void OnDraw()
    {
        // Logical pixels: the library scales drawing to the real pixels of a high-DPI screen itself.
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        _scene.Draw(Host, Camera.Main, width, height);
        _ui.Draw(UiSystem.For(Host).Collect());
        if (_screenshotPath is not null && !ScreenshotSaved && Host.Time.FrameCount >= _screenshotFrame)
            SaveScreenshot(_screenshotPath);
        Raylib.EndDrawing();
    }

    private void SaveScreenshot(string path)
    {
        ScreenshotSaved = true;
        // Flush the batched 2D draws first, or the last texts and rectangles are missing from the picture.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // Encoded in memory and written by the engine's file writer, so a screenshot obeys the same rules as any
            // other file the game writes (no devices, folders or links as targets, never half a file).
            SafeFile.WriteAllBytes(path, EncodePng(image));
            Log.Info($"Screenshot of frame {Host.Time.FrameCount} saved to {path}");
        }
        catch (IOException ex)
        {
            Log.Error($"The screenshot could not be written: {ex.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static unsafe byte[] EncodePng(Raylib_cs.Image image)
    {
        var size = 0;
        byte* png;
        fixed (byte* type = ".png\0"u8)
            png = (byte*)Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        if (png is null || size <= 0)
            throw new IOException("the frame could not be encoded as PNG.");
        try
        {
            return new ReadOnlySpan<byte>(png, size).ToArray();
        }
        finally
        {
            Raylib.MemFree(png);
        }
    }

    protected internal override void OnShutdown() => Dispose();

    public void Dispose()
    {
        _scene.Dispose();
        _ui.Dispose();
    }
}
