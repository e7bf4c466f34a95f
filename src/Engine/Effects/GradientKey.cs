namespace Brelt.Engine.Effects;

/// <summary>A colour (alpha included) at a time from 0 to 1 of a <see cref="ColorGradient"/>.</summary>
[Serializable]
public struct GradientKey
{
    public float Time;
    public Color Color;

    public GradientKey(float time, Color color)
    {
        Time = time;
        Color = color;
    }
}
