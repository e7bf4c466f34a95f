using Brelt.Engine;
using Quillmoor.Modules.Visual.Runtime.Data;

namespace Quillmoor.Modules.Visual.Runtime;

/// <summary>
/// Selects one given look when its button is pressed (a swatch in the settings). A swatch whose look failed to load
/// (its reference left empty, its error logged) hides itself: there is nothing it could select.
/// </summary>
public sealed class VisualSelector : Behaviour
{
    private VisualData? _visual;

    protected override void OnCreate()
    {
        if (_visual is null)
            SceneObject.SetActive(false);
    }

    public void Select()
    {
        if (_visual is null)
            throw new InvalidOperationException($"{nameof(VisualSelector)} on '{SceneObject.Name}' has no look in _visual.");
        VisualManager.SelectedVisual = _visual;
    }
}
