using Brelt.Engine;

namespace _Brelt.Scripts.UI;

/// <summary>Toggles whether its own scene object is active.</summary>
public class VisibleSwitcher : Behaviour
{
    public void SwitchVisible() => SceneObject.SetActive(!SceneObject.ActiveSelf);
}
