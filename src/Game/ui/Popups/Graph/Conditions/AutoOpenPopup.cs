using Core.UI.Popups.Abstract;

namespace Core.UI.Popups.Graph.Conditions;

/// <summary>Opens its popup only when the popup asks to be opened; otherwise leaves through <see cref="DontAutoOpened"/>.</summary>
[Serializable]
public sealed class AutoOpenPopup : UIPopupNode<PopupWithCondition>
{
    public StateTransition DontAutoOpened = new();

    protected internal override bool LeavesAtOnce(string port) => port == nameof(DontAutoOpened);

    public override void Run(StateMachineRun run)
    {
        var template = PopupTemplate ?? throw new InvalidOperationException($"{Graph.Describe()}: popup node '{Name}' has no popup template");
        if (template.IsOpen)
            Open(run);
        else
            Complete(run, nameof(DontAutoOpened));
    }
}
