using Brelt.Engine;

namespace Quillmoor.Modules.Visual.Runtime.Data;

/// <summary>A look's fog: on or off, its colour and where it starts and is complete.</summary>
[Serializable]
public sealed class FogParameters
{
    public bool Enabled;
    public Color Color = new(0.8f, 0.86f, 0.93f);
    public float StartDistance = 10f;
    public float EndDistance = 60f;
}
