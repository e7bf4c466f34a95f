using Quillmoor.Meta.Runtime.Economic.Prices.Interfaces;

namespace Quillmoor.Meta.Runtime.Economic.Prices.DifferentTypes;

/// <summary>No cost: always payable, and paying changes nothing.</summary>
[Serializable]
public sealed class Free : IPrice
{
    public bool IsCanBuy() => true;

    public void Buy()
    {
    }
}
