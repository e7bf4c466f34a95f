using Brelt.Engine.Graphs;

namespace Core.UI.Popups.Graph;

/// <summary>A port of a state: every field of this type is one, named after the field.</summary>
[Serializable]
public class StateTransition : PortValue
{
    /// <summary>Authoring data; the states do not read it.</summary>
    public string Data = "";
}

/// <summary>An exit of a popup node: the transition name that the popup reports when it leaves this way.</summary>
[Serializable]
public class PopupTransition : StateTransition
{
    public string Target = "";
}
