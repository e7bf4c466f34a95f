using Brelt.Engine.Events;

namespace Brelt.Engine.UI;

/// <summary>
/// An on/off control; a click flips it. Setting <see cref="IsOn"/> to a state other than the current one notifies
/// the change handlers with the new state; setting it to the current state notifies nobody.
/// <see cref="Checkmark"/>, when set, is enabled only while the toggle is on.
/// </summary>
public sealed class Toggle : UiControl
{
    private bool _isOn;
    private UiGraphic? _checkmark;
    private CallbackList<bool> _onValueChanged = new();

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
                return;
            _isOn = value;
            ShowCheckmark();
            _onValueChanged.Invoke(value);
        }
    }

    /// <summary>The graphic shown while on; may be null.</summary>
    public UiGraphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            ShowCheckmark();
        }
    }

    /// <summary>The change handlers; they receive the new state.</summary>
    public CallbackList<bool> OnValueChanged => _onValueChanged;

    /// <summary>Sets the state without notifying (restoring a saved setting).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ShowCheckmark();
    }

    protected override void OnCreate() => ShowCheckmark();

    protected override void Activate() => IsOn = !_isOn;

    private void ShowCheckmark()
    {
        if (EngineObject.Exists(_checkmark))
            _checkmark!.Enabled = _isOn;
    }
}
