namespace Brelt.Bench;

/// <summary>Frame times of a measured run: median, 90th percentile and maximum in milliseconds.</summary>
public sealed class FrameStats
{
    private readonly List<double> _ms;

    /// <summary>Room for every frame up front, so that recording allocates nothing while measuring.</summary>
    public FrameStats(int capacity)
    {
        _ms = new List<double>(capacity);
    }

    public int Count => _ms.Count;

    public void Add(double milliseconds) => _ms.Add(milliseconds);

    public double Percentile(double p)
    {
        var sorted = _ms.ToArray();
        Array.Sort(sorted);
        return sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }

    public double Median => Percentile(0.5);

    public override string ToString() =>
        $"median {Median:0.00} ms, p90 {Percentile(0.9):0.00} ms, max {Percentile(1.0):0.00} ms over {Count} frames";
}
