using System.Globalization;
using Quillmoor.Modules.Saving.Runtime;

namespace Core.Player;

/// <summary>Two lifetime counters in the save store, games started and levels won; stored as invariant-culture text.</summary>
public static class PlayerStats
{
    public const string PlaysCountKey = "PlaysCount";

    public const string WinsCountKey = "WinsCount";

    public static double PlaysCount
    {
        get => SaveManager.LoadNumber(PlaysCountKey, 0, StoredRange.NotNegative);
        set => SaveManager.Save(PlaysCountKey, value.ToString(CultureInfo.InvariantCulture));
    }

    public static double WinsCount
    {
        get => SaveManager.LoadNumber(WinsCountKey, 0, StoredRange.NotNegative);
        set => SaveManager.Save(WinsCountKey, value.ToString(CultureInfo.InvariantCulture));
    }
}
