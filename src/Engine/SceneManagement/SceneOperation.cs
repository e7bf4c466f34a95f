namespace Brelt.Engine.SceneManagement;

/// <summary>
/// An asynchronous scene load or unload, advanced by the engine at the start of each frame.
/// A load reports <see cref="IsDone"/> once its scene is loaded; with <see cref="AllowSceneActivation"/> true
/// (the default) that is after the scene's objects were created and made their creation and enabled calls.
/// With it false the load stops at progress 0.9, reports done, and activates once the flag is set.
/// </summary>
public sealed class SceneOperation : IAwaitable
{
    internal SceneOperation(string sceneName, bool isUnload)
    {
        SceneName = sceneName;
        IsUnload = isUnload;
    }

    public string SceneName { get; }

    public bool IsUnload { get; }

    /// <summary>From 0 to 1; 0.9 means loaded and waiting to activate.</summary>
    public float Progress { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Loaded (and activated, when activation is allowed), or unloaded.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>The scene's objects exist.</summary>
    public bool IsActivated { get; internal set; }

    /// <summary>The error that ended the operation, or null.</summary>
    public Exception? Error { get; internal set; }

    /// <summary>The scene, once created (loads) or the scene being unloaded.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Called once when the operation is done.</summary>
    public event Action<SceneOperation>? Completed;

    internal void Complete()
    {
        if (IsDone)
            return;
        IsDone = true;
        // A failing handler is the handler's error, not the load's: the others still run.
        Guard.RaiseEach(Completed, this);
    }
}
