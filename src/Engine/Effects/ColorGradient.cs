namespace Brelt.Engine.Effects;

/// <summary>
/// Colours over a span from 0 to 1, blended in a straight line between keys in time order. Before the first key
/// and after the last the end colours hold; without keys the gradient is white.
/// </summary>
[Serializable]
public sealed class ColorGradient
{
    public List<GradientKey> Keys = new();

    public ColorGradient()
    {
    }

    public ColorGradient(params GradientKey[] keys) => Keys.AddRange(keys);

    public Color Evaluate(float time)
    {
        var keys = Keys;
        var n = keys.Count;
        if (n == 0)
            return Color.White;
        if (n == 1 || time <= keys[0].Time)
            return keys[0].Color;
        if (time >= keys[n - 1].Time)
            return keys[n - 1].Color;
        var hi = 1;
        while (keys[hi].Time < time)
            hi++;
        var a = keys[hi - 1];
        var b = keys[hi];
        var span = b.Time - a.Time;
        return span <= 0f ? b.Color : Color.LerpUnclamped(a.Color, b.Color, (time - a.Time) / span);
    }

    /// <summary>The index of the first key that comes before the key ahead of it, or -1 when the keys are in order.</summary>
    internal int FirstOutOfOrder()
    {
        for (var i = 1; i < Keys.Count; i++)
            if (Keys[i].Time < Keys[i - 1].Time)
                return i;
        return -1;
    }
}
