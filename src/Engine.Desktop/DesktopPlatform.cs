using System.Diagnostics;
using Brelt.Engine.Platform;

namespace Brelt.Engine.Desktop;

/// <summary>The platform of windowed runs: a monotonic real clock and the system's browser for addresses.</summary>
public sealed class DesktopPlatform : IPlatform
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    public double RealTimeSeconds => _clock.Elapsed.TotalSeconds;

    public bool HasWindow => true;

    /// <summary>Starts the browser with the address as one argument, never through a shell.</summary>
    public void OpenUrl(Uri url)
    {
        if (url.Scheme != Uri.UriSchemeHttp && url.Scheme != Uri.UriSchemeHttps)
            throw new ArgumentException($"Only http and https addresses are opened, not '{url.Scheme}'.", nameof(url));
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            // The shell's own handler for addresses; the address is one checked argument, not a command line.
            start.FileName = "rundll32";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else
        {
            start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        }
        start.ArgumentList.Add(url.AbsoluteUri);
        using var process = Process.Start(start);
    }
}
