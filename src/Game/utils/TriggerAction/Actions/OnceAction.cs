/*
 * Passes one fire on, then blocks later ones through IsUsed.
 */
namespace Utils.Triggers.Actions;

/// <summary>Fires its action the first time only.</summary>
public sealed class OnceAction : ActionBase
{
    private ActionBase? _action;

    public bool IsUsed;

    public override void Fire()
    {
        if (IsUsed)
            return;
        var action = Require(_action, nameof(_action));
        // Set after Require, so a set-up error leaves it unset, and before firing, so a nested
        // fire returns.
        IsUsed = true;
        action.Fire();
    }
}
