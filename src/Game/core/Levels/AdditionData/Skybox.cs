using Brelt.Engine.Rendering;

namespace Main.Levels.AdditionData;

/// <summary>The level's sky: a material drawn as a gradient from its colour at the top to its second colour at the horizon.</summary>
[Serializable]
public sealed class Skybox : ILevelExtensionData
{
    public Material? Material;

    /// <summary>
    /// The engine draws every view with its one built-in pipeline, which takes the sky from the scene settings; there
    /// is no other pipeline with a sky of the camera's own to set.
    /// </summary>
    public void Apply() => RenderSettings.SkyMaterial = Material;

    public void Clear()
    {
    }
}
