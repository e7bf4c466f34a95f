using Brelt.Engine;

/// <summary>Opens the windows of the older window system by their object's name.</summary>
public sealed class WindowController : Behaviour
{
    public static WindowController? Instance { get; private set; }

    public List<WindowObject?> windows = new();

    protected override void OnCreate() => Instance = this;

    /// <summary>Opens the first window whose object is named <paramref name="name"/>; an unknown name is logged.</summary>
    public void OpenWindow<T>(string name, Action<T?>? openAction, Action? closeAction) where T : class
    {
        foreach (var window in windows)
        {
            if (Exists(window) && window!.SceneObject.Name == name)
            {
                window.Activete(openAction, closeAction);
                return;
            }
        }
        Log.Error($"No window named '{name}' in the window controller on '{Name}'.", this);
    }
}
