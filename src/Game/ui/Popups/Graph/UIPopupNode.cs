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

    public T? PopupTemplate;
    [Input] public StateTransition Show = new();
    public StateTransition OnClose = new();
    public List<PopupTransition> ExitButtons = new();

    [NonSerialized] protected Popup? _instance;
    [NonSerialized] private Action<string>? _onTransition;
    [NonSerialized] private Action? _onCloseByDefault;

    /// <summary>The name of the output port of the exit entry at <paramref name="index"/>.</summary>
    public static string ExitButtonPort(int index) => string.Format(System.Globalization.CultureInfo.InvariantCulture, ExitButtonsPortFormat, nameof(ExitButtons), index);

    protected override void AddDynamicPorts(Action<string, bool> add)
    {
        for (var i = 0; i < ExitButtons.Count; i++)
            add(ExitButtonPort(i), false);
    }

    public override void Run() => Open();

    protected void Open()
    {
        var template = PopupTemplate ?? throw new InvalidOperationException($"{Graph.Describe()}: popup node '{Name}' has no popup template");
        var screen = BaseScreen.Instance ?? throw new InvalidOperationException($"{Graph.Describe()}: popup node '{Name}' opens a popup, but no screen is shown");
        _onCloseByDefault ??= () => Complete(nameof(OnClose));
        _onTransition ??= OnTransition;
        var popup = screen.OpenPopup(template, OnOpenedHandler, _onCloseByDefault, false, false);
        popup.Callbacks.ClosedByCondition += _onTransition;
        _instance = popup;
    }

    /// <summary>Called with the new popup before its first frame; none for a plain popup node.</summary>
    protected virtual Action<Popup>? OnOpenedHandler => null;

    private void OnTransition(string callback)
    {
        var index = ExitButtons.FindIndex(e => e?.Target == callback);
        if (index < 0)
            throw new ArgumentException(callback);
        Complete(ExitButtonPort(index));
    }

    protected override void OnEnded()
    {
        if (EngineObject.Exists(_instance))
            _instance!.Callbacks.ClosedByCondition -= _onTransition;
    }
}

/// <summary>A popup node for any popup.</summary>
[Serializable]
public sealed class UIPopupNode : UIPopupNode<Popup>
{
}
