using Brelt.Engine.Assets;

namespace Quillmoor.Meta.Runtime.Economic.Currencies;

/// <summary>A currency whose balance is capped at <see cref="MaxCount"/> (a write above it stores the cap).</summary>
public class LimitedCurrency : Currency
{
    [ValueRange(AtLeast = 0)]
    public int MaxCount { get; private set; }

    public override int Count
    {
        get => base.Count;
        set => base.Count = Math.Min(value, MaxCount);
    }
}
