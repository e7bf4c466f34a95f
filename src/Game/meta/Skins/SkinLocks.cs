using System.Globalization;
using Quillmoor.Modules.Saving.Runtime;

/// <summary>The stored lock flag of a skin: "True" or "False" under "SKIN_LOCKED_" + its id in decimal.</summary>
public static class SkinLocks
{
    public const string KeyPrefix = "SKIN_LOCKED_";

    public static string Key(int id) => KeyPrefix + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>The stored flag, or <paramref name="isStartLocked"/> when none is stored or the stored text is no flag (with an error naming the key).</summary>
    public static bool IsLocked(int id, bool isStartLocked) => SaveManager.LoadFlag(Key(id), isStartLocked);

    public static void SetLocked(int id, bool locked) => SaveManager.Save(Key(id), locked.ToString());
}
