namespace Brelt.Engine.Effects;

/// <summary>A value picked uniformly between <see cref="Min"/> and <see cref="Max"/> for each new particle.</summary>
[Serializable]
public struct FloatRange
{
    public float Min;
    public float Max;

    public FloatRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>Both ends at <paramref name="value"/>.</summary>
    public FloatRange(float value)
        : this(value, value)
    {
    }

    public readonly float Lerp(float t) => Min + (Max - Min) * t;

    public override readonly string ToString() => $"{Min}..{Max}";
}
