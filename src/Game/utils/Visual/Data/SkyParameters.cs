using Brelt.Engine.Rendering;

namespace Quillmoor.Modules.Visual.Runtime.Data;

/// <summary>A look's sky: its material and named colour bands.</summary>
[Serializable]
public sealed class SkyParameters
{
    public bool Enabled = true;
    public Material? Material;
    public List<SkyColorParameters> Colors = new();
}
