using Brelt.Engine;
using Brelt.Engine.Events;
using Brelt.Engine.UI;
using Misc.RootProviders.Runtime.Base;

namespace Core.UI.Views;

/// <summary>
/// Shows a value from 0 to 1 as the fill of an image, and shows and hides itself through its show/hide root.
/// </summary>
public sealed class FloatView : Behaviour
{
    private Image? _fill;
    private RootProvider? _root;
    private CallbackList _onValueChanged = new();
    [NonSerialized] private float _value;

    /// <summary>The value shown, in [0, 1].</summary>
    public float Value => _value;

    public CallbackList OnValueChanged => _onValueChanged;

    /// <summary>Clamps <paramref name="value"/> to [0, 1] (an undefined value to 0), shows it and runs the change callbacks.</summary>
    public void SetValue(float value)
    {
        _value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        if (EngineObject.Exists(_fill))
            _fill!.FillAmount = _value;
        _onValueChanged.Invoke();
    }

    /// <summary>Shows the root unless it is shown already.</summary>
    public void Enable() => Ready()?.TryShow();

    /// <summary>Hides the root if it is shown.</summary>
    public void Disable() => Ready()?.TryHide();

    private RootProvider? Ready()
    {
        _root?.ResetIfInvalid(SceneObject);
        return _root;
    }
}
