using Core.Player;
using Quillmoor.Meta.Runtime.Economic.Prices.Interfaces;

namespace Quillmoor.Meta.Runtime.Economic.Prices.DifferentTypes;

/// <summary>A number of won levels: payable once the player has won that many; the wins are not spent.</summary>
[Serializable]
public sealed class GameProgressionPrice : IPrice
{
    private int _requiresVictories = 4;

    public bool IsCanBuy() => PlayerStats.WinsCount > _requiresVictories - 1;

    public void Buy()
    {
    }
}
