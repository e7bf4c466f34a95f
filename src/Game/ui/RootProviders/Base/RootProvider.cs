using Brelt.Engine;

namespace Misc.RootProviders.Runtime.Base;

/// <summary>
/// Shows and hides one scene object in the way of its kind (activation, fade, scale, move, animation) and calls a
/// completion once the kind has finished. It lives inside the component that uses it, chosen per template.
/// </summary>
[Serializable]
public abstract class RootProvider : IRootProvider
{
    /// <summary>Whether the root counts as shown.</summary>
    public abstract bool IsActive { get; }

    /// <summary>The scene object that is shown and hidden.</summary>
    public abstract SceneObject? Root { get; }

    /// <summary>Starts the kind's appearing; <paramref name="onComplete"/> runs when it has finished.</summary>
    protected abstract void ShowOverride(Action onComplete);

    /// <summary>Starts the kind's disappearing; <paramref name="onComplete"/> runs when it has finished.</summary>
    protected abstract void HideOverride(Action onComplete);

    protected virtual void OnEnabled(Action? onComplete) => onComplete?.Invoke();

    protected virtual void OnDisabled(Action? onComplete) => onComplete?.Invoke();

    /// <summary>Fills missing references from <paramref name="parent"/> (the owner object); the base does nothing.</summary>
    public virtual void Reset(SceneObject parent)
    {
    }

    /// <summary>Whether the references are filled.</summary>
    public virtual bool IsValid() => true;

    /// <summary>Fills the missing references from <paramref name="parent"/> unless they are all filled.</summary>
    public void ResetIfInvalid(SceneObject parent)
    {
        if (!IsValid())
            Reset(parent);
    }

    public void Show(Action? onComplete) => ShowOverride(() => OnEnabled(onComplete));

    public void Hide(Action? onComplete) => HideOverride(() => HideInstantly(onComplete));

    public void TryShow() => TryShow(null);

    /// <summary>Shows only when hidden; otherwise nothing happens and <paramref name="onComplete"/> is not called.</summary>
    public void TryShow(Action? onComplete)
    {
        if (!IsActive)
            Show(onComplete);
    }

    public void TryHide() => TryHide(null);

    /// <summary>Hides only when shown; otherwise nothing happens and <paramref name="onComplete"/> is not called.</summary>
    public void TryHide(Action? onComplete)
    {
        if (IsActive)
            Hide(onComplete);
    }

    public void HideInstantly() => HideInstantly(null);

    public void HideInstantly(Action? onComplete)
    {
        if (EngineObject.Exists(Root))
            Root!.SetActive(false);
        OnDisabled(onComplete);
    }

    public void ShowInstantly()
    {
        if (EngineObject.Exists(Root))
            Root!.SetActive(true);
        OnEnabled(null);
    }
}
