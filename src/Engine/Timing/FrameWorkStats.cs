namespace Brelt.Engine.Timing;

/// <summary>
/// The time each frame's work took, gathered over a whole run without allocating: a histogram of 0.01 ms steps up to
/// <see cref="MaxMilliseconds"/> (longer frames count in its last step). Percentiles are read to the step.
/// </summary>
public sealed class FrameWorkStats
{
    public const double Step = 0.01;
    public const double MaxMilliseconds = 250;
    private readonly int[] _counts = new int[(int)(MaxMilliseconds / Step)];

    public int Count { get; private set; }

    public void Add(double milliseconds)
    {
        var bin = double.IsNaN(milliseconds) || milliseconds <= 0 ? 0 : (int)Math.Min(milliseconds / Step, _counts.Length - 1);
        _counts[bin]++;
        Count++;
    }

    /// <summary>
    /// The time at or below which a share <paramref name="p"/> (0 to 1) of the frames finished (the middle of its
    /// step); NaN without frames.
    /// </summary>
    public double Percentile(double p)
    {
        if (Count == 0)
            return double.NaN;
        // The rank of the frame at p, counted from 1 (the nearest-rank rule).
        var rank = Math.Max(1, (long)Math.Ceiling(p * Count));
        long seen = 0;
        for (var i = 0; i < _counts.Length; i++)
        {
            seen += _counts[i];
            if (seen >= rank)
                return Math.Round((i + 0.5) * Step, 3);
        }
        return MaxMilliseconds;
    }

    public double Median => Percentile(0.5);

    public double P95 => Percentile(0.95);
}
