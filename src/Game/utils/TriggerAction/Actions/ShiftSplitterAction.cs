using Brelt.Engine;

namespace Utils.Triggers.Actions;

/// <summary>Fires one action while a shift key is held and another otherwise.</summary>
public sealed class ShiftSplitterAction : ActionBase
{
    private ActionBase? _shiftAction;
    private ActionBase? _standardAction;

    public override void Fire()
    {
        if (Controls.ShiftHeld)
            FireRequired(_shiftAction, nameof(_shiftAction));
        else
            FireRequired(_standardAction, nameof(_standardAction));
    }
}
