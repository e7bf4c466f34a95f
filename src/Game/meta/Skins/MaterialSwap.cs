using Brelt.Engine.Rendering;

namespace _Brelt.Scripts.Skins;

/// <summary>One material of a skin: renderers drawn with <see cref="From"/> are drawn with <see cref="To"/>.</summary>
[Serializable]
public sealed class MaterialSwap
{
    public Material? From;
    public Material? To;
}
