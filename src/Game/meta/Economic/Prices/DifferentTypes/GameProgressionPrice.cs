using System.Globalization;
using Brelt.Engine;
using Quillmoor.Modules.Saving.Runtime;
using Quillmoor.Meta.Runtime.Economic.Prices.Interfaces;

namespace Quillmoor.Meta.Runtime.Economic.Prices.DifferentTypes;

/// <summary>A number of won levels: payable once the player has won that many; the wins are not spent.</summary>
[Serializable]
public sealed class GameProgressionPrice : IPrice
{
    /// <summary>The lifetime count of won levels, kept by the player statistics as invariant text.</summary>
    public const string WinsCountKey = "WinsCount";

    private int _requiresVictories = 4;

    public bool IsCanBuy() => WinsCount > _requiresVictories - 1;

    public void Buy()
    {
    }

    /// <summary>
    /// The stored count of won levels. A stored text that is no number counts as no wins, with an error naming the
    /// key, so a damaged entry locks the price instead of stopping the shop.
    /// </summary>
    private static double WinsCount
    {
        get
        {
            var text = SaveManager.Load(WinsCountKey, "0");
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out var wins))
                return wins;
            Log.Error($"The stored count of won levels \"{WinsCountKey}\" holds '{text}', which is no number; it counts as 0.");
            return 0;
        }
    }
}
