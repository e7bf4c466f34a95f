using Brelt.Engine;

namespace Misc.RootProviders.Runtime.Base;

/// <summary>Something that shows and hides a scene object and reports when it has finished.</summary>
public interface IRootProvider
{
    bool IsActive { get; }

    SceneObject? Root { get; }

    void Show(Action? onComplete);

    void Hide(Action? onComplete);

    void TryShow(Action? onComplete = null);

    void TryHide(Action? onComplete = null);

    void ShowInstantly();

    void HideInstantly(Action? onComplete = null);
}
