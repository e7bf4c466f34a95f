namespace Quillmoor.Meta.Runtime.Upgrades;

/// <summary>The one rule for writing a level (or a position) into a list of <c>count</c> entries.</summary>
public static class UpgradeLevels
{
    /// <summary>
    /// Wrapping: the value repeated with period <paramref name="count"/> − 1 and clamped into the list, so with five
    /// entries stepping goes 0, 1, 2, 3, 0 and the last entry is never reached by stepping. Not wrapping: 0 below zero,
    /// else at most the last index.
    /// </summary>
    public static int Clamp(int value, int count, bool wrap)
    {
        if (count <= 0)
            return 0;
        if (wrap)
        {
            float period = count - 1;
            // A list of one has no period: every value lands on its only entry.
            var repeated = period == 0 ? 0f : value - MathF.Floor(value / period) * period;
            return (int)Math.Clamp(repeated, 0f, count - 1);
        }
        return value < 0 ? 0 : Math.Min(value, count - 1);
    }
}
