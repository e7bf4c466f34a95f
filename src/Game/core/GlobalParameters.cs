using System.Globalization;
using Main.Levels;
using Quillmoor.Modules.Saving.Runtime;

/// <summary>Three stored player values that the popups and skins share: the chosen skin, the level number and the attempts at a level.</summary>
public static class GlobalParameters
{
    public const string SkinIdKey = "SkinIDG";

    public const string LevelNumberKey = "LEVELNUM";

    /// <summary>Followed by <see cref="LegacyLevelManager.CurrentLevelIndex"/> in decimal.</summary>
    public const string AttemptCountKeyPrefix = "ATTEMPT_COUNT_";

    public static int SkinID
    {
        get => SaveManager.Load(SkinIdKey, 0, StoredRange.NotNegative);
        set => SaveManager.Save(SkinIdKey, value);
    }

    /// <summary>
    /// The player's level number, 1 on a fresh store; stored as text in the device's current culture. Stored text
    /// that is no number, or a number below 1, past the integers or not finite, gives 1 again, with an error naming the
    /// key (see <see cref="SaveManager.LoadNumber(string, double, StoredRange)"/>), so the number never stops the game.
    /// </summary>
    public static double DoubleLevelNumber
    {
        get => SaveManager.LoadNumber(LevelNumberKey, 1, StoredRange.Between(1, int.MaxValue));
        set => SaveManager.Save(LevelNumberKey, value.ToString(CultureInfo.CurrentCulture));
    }

    /// <summary>The attempts at the level <see cref="LegacyLevelManager.CurrentLevelIndex"/>.</summary>
    public static int AttemptCount
    {
        get => SaveManager.Load(AttemptCountKey, 0, StoredRange.Between(0, int.MaxValue - 1));
        set => SaveManager.Save(AttemptCountKey, value);
    }

    private static string AttemptCountKey => AttemptCountKeyPrefix + LegacyLevelManager.CurrentLevelIndex.ToString(CultureInfo.InvariantCulture);
}
