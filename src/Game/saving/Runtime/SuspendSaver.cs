using Brelt.Engine;

namespace Quillmoor.Modules.Saving.Runtime;

/// <summary>
/// Saves when the application is paused, loses focus or quits, and when the component is destroyed, once per
/// suspension: a pause followed by a loss of focus saves once; resuming allows the next save.
/// </summary>
public abstract class SuspendSaver : Behaviour
{
    private bool _isSaved;

    /// <summary>Saves, unless this suspension was saved already.</summary>
    public void SaveAll()
    {
        if (_isSaved)
            return;
        Capture();
        _isSaved = true;
    }

    public void OnApplicationPause(bool pause)
    {
        if (pause)
            SaveAll();
        _isSaved = pause;
    }

    public void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
            SaveAll();
        _isSaved = !hasFocus;
    }

    public void OnApplicationQuit() => SaveAll();

    /// <summary>What one save does.</summary>
    protected abstract void Capture();

    protected override void OnCreate()
    {
        var app = App.State;
        app.PauseChanged += OnApplicationPause;
        app.FocusChanged += OnApplicationFocus;
        app.Quitting += OnApplicationQuit;
    }

    protected override void OnDestroy()
    {
        var app = App.State;
        app.PauseChanged -= OnApplicationPause;
        app.FocusChanged -= OnApplicationFocus;
        app.Quitting -= OnApplicationQuit;
        SaveAll();
    }
}
