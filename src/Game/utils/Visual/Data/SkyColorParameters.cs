using Brelt.Engine;

namespace Quillmoor.Modules.Visual.Runtime.Data;

/// <summary>One named colour band of a sky: from its start colour to its end colour over a distance.</summary>
[Serializable]
public sealed class SkyColorParameters
{
    public string Name = "";
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;
    public float Distance;
}
