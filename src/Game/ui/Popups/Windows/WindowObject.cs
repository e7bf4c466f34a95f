using Brelt.Engine;

/// <summary>A window of the older window system: a body object that is shown and hidden, with a close action.</summary>
public class WindowObject : Behaviour
{
    public SceneObject? body;
    [NonSerialized] public Action? closeAction;

    /// <summary>Keeps the close action, shows the body, then hands this window to <paramref name="endActiveAction"/> as a <typeparamref name="T"/>.</summary>
    public void Activete<T>(Action<T?>? endActiveAction, Action? closeAction_) where T : class
    {
        closeAction = closeAction_;
        if (Exists(body))
            body!.SetActive(true);
        endActiveAction?.Invoke(this as T);
    }

    /// <summary>Runs the kept close action, then hides the body.</summary>
    public void Deactivate()
    {
        closeAction?.Invoke();
        if (Exists(body))
            body!.SetActive(false);
    }
}
