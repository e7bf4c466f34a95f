using Brelt.Engine;
using Quillmoor.Modules.Visual.Runtime.Data;

namespace Quillmoor.Modules.Visual.Runtime;

/// <summary>Selects one given look when its button is pressed (a swatch in the settings).</summary>
public sealed class VisualSelector : Behaviour
{
    private VisualData? _visual;

    public void Select()
    {
        if (_visual is null)
            throw new InvalidOperationException($"{nameof(VisualSelector)} on '{SceneObject.Name}' has no look in _visual.");
        VisualManager.SelectedVisual = _visual;
    }
}
