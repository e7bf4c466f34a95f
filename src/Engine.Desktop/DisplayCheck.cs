namespace Brelt.Engine.Desktop;

/// <summary>
/// Checks for a display before the window is opened: the native window library crashes the whole process
/// (it cannot be caught) when it starts on Linux without an X display.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Null when a window can be opened, else the reason.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        var wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        return wayland
            ? "No X display: DISPLAY is not set. The window needs X11 (XWayland on a Wayland desktop). Use --headless to run without a window."
            : "No display: DISPLAY is not set. Run on a desktop, or under a virtual screen (xvfb-run -a dotnet run --project src/Brelt), or use --headless.";
    }

    public static void Ensure()
    {
        if (Problem() is { } problem)
            throw new DesktopUnavailableException(problem);
    }
}
