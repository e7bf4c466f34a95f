namespace Brelt.Engine.Platform;

/// <summary>
/// The platform of headless runs: real time is simulated and advanced by the host by exactly the fixed frame time,
/// so the same input gives the same run. Opening an address only logs it.
/// </summary>
public sealed class HeadlessPlatform : IPlatform
{
    public double RealTimeSeconds { get; private set; }

    public bool HasWindow => false;

    public List<Uri> OpenedUrls { get; } = new();

    /// <summary>Advances the simulated real clock.</summary>
    public void Advance(double seconds) => RealTimeSeconds += seconds;

    public void OpenUrl(Uri url)
    {
        OpenedUrls.Add(url);
        Log.Info($"Open URL (headless, not opened): {url}");
    }
}
