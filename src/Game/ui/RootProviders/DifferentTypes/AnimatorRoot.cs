/*
 * Drives an object's appearing and disappearing by animation triggers while a router holds the
 * completion. Showing activates the root and passes the router a start action that sets the
 * trigger. Hiding leaves the root active while the clip plays; the base class deactivates it once
 * the router completes. Both need an animation controller and a router, which Reset can find among
 * the owner's children.
 */
using Brelt.Engine;
using Brelt.Engine.Animation;
using Misc.RootProviders.Runtime.Base;
using Velmor.Toolkit.RootProviders.Runtime.Routers;

namespace Quillmoor.Misc.RootProviders.Runtime.DifferentTypes;

/// <summary>
/// Shows and hides through two animation triggers; a router decides when each animation has finished (an animation
/// event at its end, or a fixed delay).
/// </summary>
[Serializable]
public sealed class AnimatorRoot : RootProvider
{
    private AnimationController? _animator;
    private Component? _actionRouter;
    private SceneObject? _subRoot;
    private int _showTriggerHash;
    private int _hideTriggerHash;

    /// <summary>
    /// Asks the whole hierarchy, so a root under an inactive parent counts as hidden and TryHide
    /// does nothing.
    /// </summary>
    public override bool IsActive => Root is { } root && root.ActiveInHierarchy;

    public override SceneObject? Root =>
        EngineObject.Exists(_subRoot) ? _subRoot : EngineObject.Exists(_animator) ? _animator!.SceneObject : null;

    protected override void ShowOverride(Action onComplete)
    {
        var (animator, router) = Require();
        Root!.SetActive(true);
        router.Init(() => animator.SetTrigger(_showTriggerHash), onComplete);
    }

    protected override void HideOverride(Action onComplete)
    {
        var (animator, router) = Require();
        router.Init(() => animator.SetTrigger(_hideTriggerHash), onComplete);
    }

    public override void Reset(SceneObject parent)
    {
        if (IsValid())
            return;
        if (!EngineObject.Exists(_animator))
            _animator = parent.GetComponentInChildren<AnimationController>(includeInactive: true);
        // A component that exists but is no router is replaced too, because the field's type
        // admits any component.
        if (!EngineObject.Exists(_actionRouter) || _actionRouter is not IActionLifetimeRouter)
            _actionRouter = parent.GetComponentInChildren<IActionLifetimeRouter>(includeInactive: true) as Component;
    }

    public override bool IsValid() => EngineObject.Exists(_animator) && EngineObject.Exists(_actionRouter) && _actionRouter is IActionLifetimeRouter;

    private (AnimationController, IActionLifetimeRouter) Require()
    {
        // Checked before the root or the router is touched, so a failed call changes nothing.
        if (!IsValid())
            throw new InvalidOperationException("The animator root needs an animation controller and an action router.");
        return (_animator!, (IActionLifetimeRouter)_actionRouter!);
    }
}
