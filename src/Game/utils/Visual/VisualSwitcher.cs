using Brelt.Engine;

namespace Quillmoor.Modules.Visual.Runtime;

/// <summary>Steps to the next look when its button is pressed.</summary>
public sealed class VisualSwitcher : Behaviour
{
    public void Switch() => VisualManager.NextVisual();
}
