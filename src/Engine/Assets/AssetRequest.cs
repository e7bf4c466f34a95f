namespace Brelt.Engine.Assets;

/// <summary>
/// An asynchronous asset load (see <see cref="ResourceStore.LoadAsync"/>). A routine can yield it; it is done
/// once the asset is loaded or the load failed (then <see cref="Asset"/> is null and <see cref="Error"/> says why).
/// </summary>
public sealed class AssetRequest : IAwaitable
{
    internal AssetRequest(string path)
    {
        Path = path;
    }

    public string Path { get; }

    public bool IsDone { get; private set; }

    /// <summary>0 when requested, 0.5 once the file is parsed, 1 when done.</summary>
    public float Progress { get; internal set; }

    /// <summary>The loaded asset, or null before completion and after a failure.</summary>
    public EngineObject? Asset { get; private set; }

    /// <summary>Why the load failed, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Called once when the request is done, inside the frame's asset phase.</summary>
    public event Action<AssetRequest>? Completed;

    internal ParsedAsset? Parsed { get; set; }

    /// <summary>The asset as a <typeparamref name="T"/> (a template's root component included), or null.</summary>
    public T? GetAsset<T>() where T : class => ResourceStore.As<T>(Asset);

    internal void Finish(EngineObject? asset, string? error)
    {
        Asset = asset;
        Error = error;
        Progress = 1f;
        Parsed?.Dispose();
        Parsed = null;
        IsDone = true;
        try
        {
            Completed?.Invoke(this);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }
}
