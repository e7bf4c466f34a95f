using System.Globalization;
using System.Text;
using Brelt.Engine;
using Brelt.Engine.Graphs;
using Core.UI.Screens.Base;
using Quillmoor.UI.Popups.Abstract;

namespace Core.UI.Popups.Graph;

/// <summary>
/// Opens <see cref="PopupTemplate"/> over the shared screen and leaves through <see cref="OnClose"/> when the popup
/// closes by default, or through "ExitButtons i" when the popup reports the transition named by the i-th entry of
/// <see cref="ExitButtons"/> (the popup stays open then).
/// </summary>
[Serializable]
public class UIPopupNode<T> : State where T : Popup
{
    public const string ExitButtonsPortFormat = "{0} {1}";
    private static readonly CompositeFormat ExitButtonsPortText = CompositeFormat.Parse(ExitButtonsPortFormat);

    public T? PopupTemplate;
    [Input] public StateTransition Show = new();
    public StateTransition OnClose = new();
    public List<PopupTransition> ExitButtons = new();

    /// <summary>The name of the output port of the exit entry at <paramref name="index"/>.</summary>
    public static string ExitButtonPort(int index) => string.Format(CultureInfo.InvariantCulture, ExitButtonsPortText, nameof(ExitButtons), index);

    protected override void AddDynamicPorts(Action<string, bool> add)
    {
        for (var i = 0; i < ExitButtons.Count; i++)
            add(ExitButtonPort(i), false);
    }

    public override void Run(StateMachineRun run) => Open(run);

    protected void Open(StateMachineRun run)
    {
        var template = PopupTemplate ?? throw new InvalidOperationException($"{Graph.Describe()}: popup node '{Name}' has no popup template");
        var screen = BaseScreen.Instance ?? throw new InvalidOperationException($"{Graph.Describe()}: popup node '{Name}' opens a popup, but no screen is shown");
        var slot = run.Slot<Opened>(this);
        slot.OnCloseByDefault ??= () => Complete(run, nameof(OnClose));
        slot.OnTransition ??= callback => OnTransition(run, callback);
        var popup = screen.OpenPopup(template, OnOpenedHandler, slot.OnCloseByDefault, false, false);
        popup.Callbacks.ClosedByCondition += slot.OnTransition;
        slot.Instance = popup;
    }

    /// <summary>Called with the new popup before its first frame; none for a plain popup node.</summary>
    protected virtual Action<Popup>? OnOpenedHandler => null;

    private void OnTransition(StateMachineRun run, string callback)
    {
        var index = ExitButtons.FindIndex(e => e?.Target == callback);
        if (index < 0)
            throw new ArgumentException(callback);
        Complete(run, ExitButtonPort(index));
    }

    protected override void OnEnded(StateMachineRun run)
    {
        var slot = run.Slot<Opened>(this);
        if (EngineObject.Exists(slot.Instance))
            slot.Instance!.Callbacks.ClosedByCondition -= slot.OnTransition;
    }

    /// <summary>The popup a run opened from this node, and the run's handlers for it.</summary>
    private sealed class Opened
    {
        public Popup? Instance;
        public Action<string>? OnTransition;
        public Action? OnCloseByDefault;
    }
}

/// <summary>A popup node for any popup.</summary>
[Serializable]
public sealed class UIPopupNode : UIPopupNode<Popup>
{
}
