namespace Brelt.Engine.Rendering;

/// <summary>
/// The size of the window's drawing area in pixels (origin top left, y down). Headless runs use 540 x 960;
/// the desktop host updates it when the window is resized.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public static int Width { get; private set; } = DefaultWidth;

    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>Pixels per logical point (1 unless the display is high-DPI).</summary>
    public static float DpiScale { get; private set; } = 1f;

    public static float Aspect => Height == 0 ? 1f : Width / (float)Height;

    public static void SetSize(int width, int height, float dpiScale = 1f)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A screen of {width} x {height} pixels is not possible.");
        Width = width;
        Height = height;
        DpiScale = dpiScale > 0 ? dpiScale : 1f;
    }
}
