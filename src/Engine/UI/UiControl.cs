namespace Brelt.Engine.UI;

/// <summary>
/// Base of the controls the pointer operates: the interactable flag and the looks for the normal, hovered, pressed
/// and disabled states, shown as a tint on <see cref="TargetGraphic"/> (default: the first graphic on the object).
/// A control also ignores the pointer while a canvas group above it is not interactable.
/// </summary>
public abstract class UiControl : Behaviour, IUiPointerHandler
{
    private bool _interactable = true;
    private UiGraphic? _targetGraphic;
    private Color _normalTint = Color.White;
    private Color _hoverTint = new(0.94f, 0.94f, 0.94f);
    private Color _pressedTint = new(0.8f, 0.8f, 0.8f);
    private Color _disabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);

    [NonSerialized] private bool _hovered;
    [NonSerialized] private bool _pressed;

    /// <summary>Whether the control responds to the pointer. Default true.</summary>
    public bool Interactable { get => _interactable; set => _interactable = value; }

    /// <summary>The graphic whose tint shows the state; null picks the first graphic on this object.</summary>
    public UiGraphic? TargetGraphic { get => _targetGraphic; set => _targetGraphic = value; }

    public Color NormalTint { get => _normalTint; set => _normalTint = value; }

    public Color HoverTint { get => _hoverTint; set => _hoverTint = value; }

    public Color PressedTint { get => _pressedTint; set => _pressedTint = value; }

    public Color DisabledTint { get => _disabledTint; set => _disabledTint = value; }

    /// <summary>The pointer is over the control.</summary>
    public bool IsHovered => _hovered;

    /// <summary>A press that began on the control is still held.</summary>
    public bool IsPressed => _pressed;

    /// <summary>Interactable itself and under no canvas group that is not interactable.</summary>
    public bool IsInteractableInHierarchy
    {
        get
        {
            if (!_interactable || !IsActiveAndEnabled)
                return false;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var g = t.SceneObject.GetComponent<CanvasGroup>();
                if (g is not null && !g.Interactable)
                    return false;
            }
            return true;
        }
    }

    void IUiPointerHandler.OnUiPointerEnter() => _hovered = true;

    void IUiPointerHandler.OnUiPointerExit() => _hovered = false;

    void IUiPointerHandler.OnUiPointerDown() => _pressed = IsInteractableInHierarchy;

    void IUiPointerHandler.OnUiPointerUp() => _pressed = false;

    void IUiPointerHandler.OnUiClick()
    {
        if (IsInteractableInHierarchy)
            Activate();
    }

    /// <summary>What a click does.</summary>
    protected abstract void Activate();

    protected override void OnDisable()
    {
        _hovered = false;
        _pressed = false;
        ApplyLook();
    }

    protected override void OnLateFrame() => ApplyLook();

    /// <summary>Shows the current state on the target graphic.</summary>
    protected void ApplyLook()
    {
        var target = _targetGraphic ?? GetComponent<UiGraphic>();
        if (!EngineObject.Exists(target))
            return;
        target!.Tint = !IsActiveAndEnabled ? Color.White
            : !IsInteractableInHierarchy ? _disabledTint
            : _pressed ? _pressedTint
            : _hovered ? _hoverTint
            : _normalTint;
    }
}
