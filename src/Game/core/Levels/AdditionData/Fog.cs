using Brelt.Engine;
using Brelt.Engine.Rendering;

namespace Main.Levels.AdditionData;

/// <summary>The level's linear fog: on or off, its colour and where it starts and is complete (world units from the camera).</summary>
[Serializable]
public sealed class Fog : ILevelExtensionData
{
    public bool IsEnable = true;

    public Color Color = new(0.8f, 0.86f, 0.93f);

    public float StartDistance = 10f;

    public float EndDistance = 60f;

    public void Apply()
    {
        RenderSettings.FogEnabled = IsEnable;
        RenderSettings.FogColor = Color;
        RenderSettings.FogStart = StartDistance;
        RenderSettings.FogEnd = EndDistance;
    }

    /// <summary>The next level's extras or its own lighting set the fog again.</summary>
    public void Clear()
    {
    }
}
