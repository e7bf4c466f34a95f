using Brelt.Engine.Events;

namespace Brelt.Engine.UI;

/// <summary>A control that runs its click handlers when a press begins and ends on it while it is interactable.</summary>
public sealed class Button : UiControl
{
    private CallbackList _onClick = new();

    /// <summary>The click handlers: data entries ("_onClick" in data), then handlers added by code.</summary>
    public CallbackList OnClick => _onClick;

    /// <summary>Runs the click handlers as a click would, if the button is interactable.</summary>
    public void Click()
    {
        if (IsInteractableInHierarchy)
            _onClick.Invoke();
    }

    protected override void Activate() => _onClick.Invoke();
}
