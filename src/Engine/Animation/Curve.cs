namespace Brelt.Engine.Animation;

/// <summary>
/// An authored function from one float to one float: keys joined by cubic Hermite segments with the keys'
/// tangents. Before the first key and after the last the curve holds the end values. A curve without keys is 0.
/// </summary>
[Serializable]
public sealed class Curve
{
    public List<CurveKey> Keys = new();

    public Curve()
    {
    }

    public Curve(params CurveKey[] keys)
    {
        Keys.AddRange(keys);
        Keys.Sort(static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>A straight line from (0, <paramref name="value"/>) to (1, <paramref name="value"/>).</summary>
    public static Curve Constant(float value = 1f) => new(new CurveKey(0f, value), new CurveKey(1f, value));

    /// <summary>A straight line from (0, 0) to (1, 1).</summary>
    public static Curve Linear() => new(new CurveKey(0f, 0f, 1f, 1f), new CurveKey(1f, 1f, 1f, 1f));

    /// <summary>The time of the last key, or 0 without keys.</summary>
    public float LastKeyTime => Keys.Count == 0 ? 0f : Keys[^1].Time;

    public float Evaluate(float time)
    {
        var keys = Keys;
        var n = keys.Count;
        if (n == 0)
            return 0f;
        if (n == 1 || time <= keys[0].Time)
            return keys[0].Value;
        if (time >= keys[n - 1].Time)
            return keys[n - 1].Value;
        var hi = 1;
        while (keys[hi].Time < time)
            hi++;
        var a = keys[hi - 1];
        var b = keys[hi];
        var span = b.Time - a.Time;
        if (span <= 0f)
            return b.Value;
        var t = (time - a.Time) / span;
        var t2 = t * t;
        var t3 = t2 * t;
        var h00 = 2 * t3 - 3 * t2 + 1;
        var h10 = t3 - 2 * t2 + t;
        var h01 = -2 * t3 + 3 * t2;
        var h11 = t3 - t2;
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }
}
