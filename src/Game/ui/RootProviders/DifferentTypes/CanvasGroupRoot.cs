/*
 * Fades a canvas group with one tween at a time, whose handle is kept so that the next show or
 * hide can kill it. Showing starts from the minimum and activates the object; hiding fades to the
 * minimum, after which the base class deactivates it. The end values are also written in OnEnabled
 * and OnDisabled, which the instant paths reach without a fade.
 */
using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.Tweening;
using Brelt.Engine.UI;

namespace Misc.RootProviders.Runtime.DifferentTypes;

/// <summary>Fades a canvas group in from its minimum to its maximum transparency, and out again.</summary>
[Serializable]
public sealed class CanvasGroupRoot : UIRootProvider
{
    private const float Tolerance = 1e-4f;

    private CanvasGroup? _canvasGroup;
    private Vector2 _minMaxValues = new(0f, 1f);
    private float _animationDuration = 0.2f;

    // Popups are shown while the world is slowed or paused, so by default the fade runs in real time.
    private TweenClock _clock = TweenClock.Real;

    [NonSerialized] private TweenHandle _fade;

    /// <summary>
    /// Shown means active and fully faded in: with a maximum of 1, an alpha of 0.5 halfway through
    /// a fade counts as hidden, so TryShow starts over and TryHide does nothing.
    /// </summary>
    public override bool IsActive =>
        EngineObject.Exists(_canvasGroup) && _canvasGroup!.SceneObject.ActiveSelf && MathF.Abs(_canvasGroup.Alpha - _minMaxValues.Y) <= Tolerance;

    public override SceneObject? Root => EngineObject.Exists(_canvasGroup) ? _canvasGroup!.SceneObject : null;

    protected override void ShowOverride(Action onComplete)
    {
        var group = RequireGroup();
        _fade.Kill();
        group.Alpha = _minMaxValues.X;
        group.SceneObject.SetActive(true);
        _fade = group.TweenAlpha(_minMaxValues.Y, _animationDuration).SetClock(_clock).OnComplete(onComplete);
    }

    protected override void HideOverride(Action onComplete)
    {
        var group = RequireGroup();
        _fade.Kill();
        // Starts from the current alpha, so hiding during a fade in does not jump to the maximum
        // first.
        _fade = group.TweenAlpha(_minMaxValues.X, _animationDuration).SetClock(_clock).OnComplete(onComplete);
    }

    protected override void OnEnabled(Action? onComplete)
    {
        if (EngineObject.Exists(_canvasGroup))
            _canvasGroup!.Alpha = _minMaxValues.Y;
        onComplete?.Invoke();
    }

    protected override void OnDisabled(Action? onComplete)
    {
        if (EngineObject.Exists(_canvasGroup))
            _canvasGroup!.Alpha = _minMaxValues.X;
        onComplete?.Invoke();
    }

    public override void Reset(SceneObject parent)
    {
        if (!IsValid())
            _canvasGroup = parent.GetComponentInChildren<CanvasGroup>(includeInactive: true);
    }

    public override bool IsValid() => EngineObject.Exists(_canvasGroup);

    private CanvasGroup RequireGroup() =>
        EngineObject.Exists(_canvasGroup) ? _canvasGroup! : throw new InvalidOperationException("The canvas group root has no canvas group to fade.");
}
