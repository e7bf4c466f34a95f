namespace Brelt.Engine.Rendering;

/// <summary>The look of the whole view: linear fog, ambient light and the sky (a vertical gradient).</summary>
public static class RenderSettings
{
    public const string PipelineName = "Forward";

    public static bool FogEnabled { get; set; }

    public static Color FogColor { get; set; } = new(0.8f, 0.86f, 0.93f);

    /// <summary>Distance from the camera where fog begins, in world units.</summary>
    public static float FogStart { get; set; } = 10f;

    /// <summary>Distance where fog is complete.</summary>
    public static float FogEnd { get; set; } = 60f;

    public static Color AmbientColor { get; set; } = new(0.45f, 0.48f, 0.55f);

    /// <summary>The sky: <see cref="Material.Color"/> at the top, <see cref="Material.SecondaryColor"/> at the bottom; null draws the camera's background colour.</summary>
    public static Material? SkyMaterial { get; set; }

    /// <summary>The name of the drawing pipeline in use.</summary>
    public static string CurrentPipeline => PipelineName;

    /// <summary>Puts every setting back to its default.</summary>
    public static void Reset()
    {
        FogEnabled = false;
        FogColor = new Color(0.8f, 0.86f, 0.93f);
        FogStart = 10f;
        FogEnd = 60f;
        AmbientColor = new Color(0.45f, 0.48f, 0.55f);
        SkyMaterial = null;
    }
}
