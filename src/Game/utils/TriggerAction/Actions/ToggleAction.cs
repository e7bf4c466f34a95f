/*
 * Flips IsToggled on each fire and picks the action by its value before the flip.
 */
namespace Utils.Triggers.Actions;

/// <summary>Alternates between two actions, starting with the enabled one.</summary>
public sealed class ToggleAction : ActionBase
{
    public bool IsToggled;

    private ActionBase? _enabledAction;
    private ActionBase? _disabledAction;

    public override void Fire()
    {
        var was = IsToggled;
        // Flipped before firing, so a fire that throws still advances: false becomes true, then
        // _enabledAction is tried.
        IsToggled = !was;
        if (was)
            FireRequired(_disabledAction, nameof(_disabledAction));
        else
            FireRequired(_enabledAction, nameof(_enabledAction));
    }
}
