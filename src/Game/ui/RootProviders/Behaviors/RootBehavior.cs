using Brelt.Engine;
using Misc.RootProviders.Runtime.Base;
using Velmor.Toolkit.RootProviders.Runtime.DifferentTypes;

namespace Velmor.Toolkit.RootProviders.Runtime.Behaviors;

/// <summary>A show/hide root for objects that are not popups; it shows its root whenever it is enabled.</summary>
public sealed class RootBehavior : Behaviour
{
    private RootProvider? _root = new TransformRoot();

    public bool IsActive => _root?.IsActive ?? false;

    public RootProvider? Root => _root;

    protected override void OnEnable()
    {
        if (_root is null)
            return;
        _root.ResetIfInvalid(SceneObject);
        _root.TryShow();
    }

    public void Show() => _root?.TryShow();

    public void Show(Action? onComplete) => _root?.TryShow(onComplete);

    public void Hide() => _root?.TryHide();

    public void Hide(Action? onComplete) => _root?.TryHide(onComplete);

    public void ShowInstantly() => _root?.ShowInstantly();

    public void HideInstantly() => _root?.HideInstantly();

    /// <summary>
    /// Hides the root, then destroys this object: the end of a dimmed background. The object leaves the pointer at
    /// once, so the fading remains never swallows a touch meant for what lies below.
    /// </summary>
    public void HideAndDestroy()
    {
        if (GetComponent<Brelt.Engine.UI.CanvasGroup>() is { } group)
            group.BlocksInput = false;
        if (_root is not null && _root.IsActive)
            _root.Hide(() => Destroy(SceneObject));
        else
            Destroy(SceneObject);
    }

#pragma warning disable CA2201 // Callers catch this type as the code has always thrown it; kept.
    public void ChangeType(RootProvider? newRoot) => _root = newRoot ?? throw new NullReferenceException("Root is null!");
#pragma warning restore CA2201
}
