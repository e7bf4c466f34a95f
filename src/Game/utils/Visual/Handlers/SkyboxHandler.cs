using Brelt.Engine;
using Brelt.Engine.Rendering;
using Quillmoor.Modules.Visual.Runtime.Data;

namespace Quillmoor.Modules.Visual.Runtime.Handlers;

/// <summary>
/// Gives the view a look's sky material, as a private copy so the shared asset never changes. The engine draws the
/// sky from the scene's render settings (there is no sky component per camera), so that is where the copy goes.
/// </summary>
public sealed class SkyboxHandler : Behaviour
{
    [NonSerialized] private Material? _material;

    public Material? Material => _material;

    public void Init(SkyParameters parameters)
    {
        if (!parameters.Enabled)
            return;
        if (parameters.Material is not null)
            SetMaterial(parameters.Material);
        else if (RenderSettings.SkyMaterial is { } current)
            _material = current;
    }

    public void SetMaterial(Material? material)
    {
        if (material is null)
            return;
        _material = material.Clone();
        RenderSettings.SkyMaterial = _material;
    }
}
