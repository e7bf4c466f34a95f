/*
 * Copies a scene's fog, ambient light and sky colours into the global RenderSettings each time the
 * component is enabled, so the last one applied wins.
 */
namespace Brelt.Engine.Rendering;

/// <summary>A scene's fog, ambient light and sky as data: applied to <see cref="RenderSettings"/> when enabled.</summary>
public sealed class SceneLighting : Behaviour
{
    public bool FogEnabled;
    public Color FogColor = new(0.8f, 0.86f, 0.93f);
    public float FogStart = 10f;
    public float FogEnd = 60f;
    public Color AmbientColor = new(0.45f, 0.48f, 0.55f);
    public Color SkyTop = new(0.45f, 0.68f, 0.95f);
    public Color SkyBottom = new(0.86f, 0.92f, 0.98f);

    protected override void OnEnable() => Apply();

    /// <summary>
    /// Fields changed while enabled take effect only when this is called again.
    /// </summary>
    public void Apply()
    {
        RenderSettings.FogEnabled = FogEnabled;
        RenderSettings.FogColor = FogColor;
        RenderSettings.FogStart = FogStart;
        RenderSettings.FogEnd = FogEnd;
        RenderSettings.AmbientColor = AmbientColor;
        // Sets a new sky material on each call, replacing the camera's background colour.
        RenderSettings.SkyMaterial = new Material(SkyTop) { Name = "Sky", SecondaryColor = SkyBottom };
    }
}
