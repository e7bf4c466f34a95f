using Brelt.Engine;

namespace Velmor.Toolkit.RootProviders.Runtime.Behaviors;

/// <summary>Forwards to a <see cref="RootBehavior"/> elsewhere, so callbacks can reach it through this object.</summary>
public sealed class RootBehaviorRouter : Behaviour
{
    private RootBehavior? _rootBehavior;

    public bool IsActive => _rootBehavior?.IsActive ?? false;

    public void Show(Action? onComplete) => _rootBehavior?.Show(onComplete);

    public void Hide(Action? onComplete) => _rootBehavior?.Hide(onComplete);

    public void HideInstantly() => _rootBehavior?.HideInstantly();
}
