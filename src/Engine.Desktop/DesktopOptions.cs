using Brelt.Engine.Rendering;

namespace Brelt.Engine.Desktop;

/// <summary>How the desktop window is opened and run.</summary>
public sealed record DesktopOptions
{
    public string Title { get; init; } = "Brelt";

    /// <summary>Window size at start in pixels (portrait by default).</summary>
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>The smallest size the window can be resized to (not enforced without a window manager).</summary>
    public int MinWidth { get; init; } = 270;

    public int MinHeight { get; init; } = 480;

    /// <summary>
    /// 4× multisampling always, never, or except on a software GL renderer (drivers without it give a single-sampled
    /// window); null takes the choice stored on this device (<see cref="AntiAliasingSetting"/>).
    /// </summary>
    public AntiAliasing? AntiAliasing { get; init; }

    /// <summary>A TrueType font file for the UI; null searches the system's usual sans faces.</summary>
    public string? FontPath { get; init; }

    /// <summary>Quit after this many frames; null runs until the window is closed or the game quits.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Where to save a PNG of frame <see cref="ScreenshotFrame"/>; null for none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The frame (1 = the first) saved to <see cref="ScreenshotPath"/>.</summary>
    public int ScreenshotFrame { get; init; } = 60;
}
