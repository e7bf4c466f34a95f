using Brelt.Engine;
using Brelt.Engine.Rendering;

/// <summary>One part of a skin: an object shown with the skin and the material its renderer gets.</summary>
[Serializable]
public sealed class SkinPartContainer
{
    public SceneObject? go;
    public MeshRenderer? renderer;
    public Material? material;
}
