namespace Quillmoor.Meta.Runtime.Economic.Currencies;

/// <summary>
/// Sums of currency amounts taken in 64 bits and held to the range of a balance, so a large balance plus a win stays
/// the largest balance instead of wrapping round to a negative one (which a stored balance would then keep as 0).
/// </summary>
public static class CurrencyMath
{
    /// <summary><paramref name="count"/> + <paramref name="amount"/>, clamped to the 32-bit range.</summary>
    public static int Add(int count, long amount) => Clamp(count + amount);

    /// <summary>The 64-bit <paramref name="value"/> held to the 32-bit range.</summary>
    public static int Clamp(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
