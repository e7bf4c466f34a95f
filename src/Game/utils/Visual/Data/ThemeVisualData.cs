using Brelt.Engine;

namespace Quillmoor.Modules.Visual.Runtime.Data;

/// <summary>
/// A colour theme: the sky, the fog and the hue of the ground and backdrop shapes that every level takes while the
/// theme is selected. A plain <see cref="VisualData"/> beside these stands for each level's own colours.
/// </summary>
public sealed class ThemeVisualData : UnlockableVisualData
{
    public SkyParameters Sky = new();

    public FogParameters Fog = new();

    /// <summary>The hue the backdrop shapes turn to; each keeps its own lightness, so near and far stay apart.</summary>
    public Color Ground = new(0.5f, 0.7f, 0.4f);

    /// <summary>How far the backdrop shapes go to <see cref="Ground"/>: 0 keeps them, 1 takes the hue fully.</summary>
    public float GroundStrength = 0.8f;

    /// <summary>What the white backdrop shapes (clouds) are multiplied by: white keeps them, a blue grey dims them at night.</summary>
    public Color LightShapes = Color.White;
}
