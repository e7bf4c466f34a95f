namespace Brelt.Engine.Platform;

/// <summary>Application services: quit, pause, focus and quit notifications, version, addresses, data folders.</summary>
public sealed class AppState
{
    private readonly IPlatform _platform;
    private bool _paused;
    private bool _focused = true;
    private bool _quitNotified;

    internal AppState(IPlatform platform, string version, string dataPath, string persistentDataPath)
    {
        _platform = platform;
        Version = version;
        DataPath = dataPath;
        PersistentDataPath = persistentDataPath;
    }

    /// <summary>The application's version text.</summary>
    public string Version { get; }

    /// <summary>The application's data folder: the content shipped beside the binaries.</summary>
    public string DataPath { get; }

    /// <summary>The persistent data folder: where stored progress and save files live.</summary>
    public string PersistentDataPath { get; }

    public bool IsQuitRequested { get; private set; }

    public bool IsPaused => _paused;

    public bool IsFocused => _focused;

    public bool HasWindow => _platform.HasWindow;

    /// <summary>Desktop builds are never phones.</summary>
    public bool IsMobilePlatform => false;

    public bool IsIPhone => false;

    public bool IsAndroid => false;

    /// <summary>Raised with true when the application is paused (sent to the background), false on resume.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Raised with false when the application loses focus, true when it gets it back.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Raised once when the application quits, before the scenes are torn down.</summary>
    public event Action? Quitting;

    /// <summary>Asks the host to quit after the current frame.</summary>
    public void Quit() => IsQuitRequested = true;

    /// <summary>Opens a web address. Only absolute http and https addresses are opened; anything else is refused with an error.</summary>
    public bool OpenUrl(string url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            Log.Error("Refused to open an address: none is set.");
            return false;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            Log.Error($"Refused to open '{url}': it is no absolute address; only http and https addresses are opened.");
            return false;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            Log.Error($"Refused to open '{url}': its scheme '{uri.Scheme}' is not http or https, the only ones opened.");
            return false;
        }
        try
        {
            _platform.OpenUrl(uri);
            return true;
        }
        catch (Exception ex)
        {
            Log.Error($"Could not open '{uri}': {ex.Message}");
            return false;
        }
    }

    public void NotifyPause(bool paused)
    {
        if (_paused == paused)
            return;
        _paused = paused;
        Guard.RaiseEach(PauseChanged, paused);
    }

    public void NotifyFocus(bool focused)
    {
        if (_focused == focused)
            return;
        _focused = focused;
        Guard.RaiseEach(FocusChanged, focused);
    }

    internal void NotifyQuitting()
    {
        if (_quitNotified)
            return;
        _quitNotified = true;
        if (Quitting is null)
            return;
        foreach (var handler in Quitting.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }
}
