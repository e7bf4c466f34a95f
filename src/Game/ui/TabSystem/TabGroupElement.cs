using Brelt.Engine;
using Misc.RootProviders.Runtime.Base;
using Velmor.Toolkit.RootProviders.Runtime.DifferentTypes;

namespace Core.UI.TabSystem;

/// <summary>The panel that one tab of a <see cref="TabGroup"/> shows, shown and hidden through its root.</summary>
public sealed class TabGroupElement : Behaviour
{
    private RootProvider? _root = new TransformRoot();

    /// <summary>Run when the panel closes itself (<see cref="Close"/>), not when the group hides it.</summary>
    internal event Action<TabGroupElement>? Closed;

    public RootProvider? Root => _root;

    /// <summary>Whether the panel is shown.</summary>
    public bool IsShown => Ready()?.IsActive ?? false;

    public void Show()
    {
        if (Ready() is { IsActive: false } root)
            root.Show(null);
    }

    public void Hide()
    {
        if (Ready() is { IsActive: true } root)
            root.Hide(null);
    }

    /// <summary>The panel's own close (a close button on it): hides it and lets its group leave no tab active.</summary>
    public void Close()
    {
        Hide();
        Closed?.Invoke(this);
    }

    private RootProvider? Ready()
    {
        // A panel without a root of its own is shown and hidden as a whole, as the editor would have set it up.
        _root?.ResetIfInvalid(SceneObject);
        return _root;
    }
}
