using Brelt.Engine;
using Misc.RootProviders.Runtime.Base;
using Misc.RootProviders.Runtime.Effects;

namespace Velmor.Toolkit.RootProviders.Runtime.DifferentTypes;

/// <summary>Shows a root by activating it, with an optional effect on the way in and on the way out.</summary>
[Serializable]
public sealed class TransformRoot : RootProvider
{
    private Transform? _root;
    private TransformSwitchEffect? _activationEffect;
    private TransformSwitchEffect? _deactivationEffect;

    /// <summary>Whether the root object is active itself (its parents are not asked).</summary>
    public override bool IsActive => EngineObject.Exists(_root) && _root!.SceneObject.ActiveSelf;

    public override SceneObject? Root => EngineObject.Exists(_root) ? _root!.SceneObject : null;

    protected override void ShowOverride(Action onComplete)
    {
        var root = RequireRoot();
        root.SceneObject.SetActive(true);
        if (_activationEffect is null)
            onComplete();
        else
            _activationEffect.Apply(root, onComplete);
    }

    protected override void HideOverride(Action onComplete)
    {
        var root = RequireRoot();
        _activationEffect?.Dispose();
        if (_deactivationEffect is null)
            onComplete();
        else
            _deactivationEffect.Apply(root, onComplete);
    }

    public override void Reset(SceneObject parent)
    {
        if (!IsValid())
            _root = parent.Transform;
    }

    public override bool IsValid() => EngineObject.Exists(_root);

    private Transform RequireRoot() =>
        EngineObject.Exists(_root) ? _root! : throw new InvalidOperationException("The transform root has no root transform to show or hide.");
}
