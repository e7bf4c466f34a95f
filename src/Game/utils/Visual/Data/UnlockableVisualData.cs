using Quillmoor.Modules.Saving.Runtime;

namespace Quillmoor.Modules.Visual.Runtime.Data;

/// <summary>A look that starts locked (or not) and fills a stored progress counter on the way to unlocking.</summary>
public class UnlockableVisualData : VisualData
{
    public const string SelectedInProgressKey = "STATIC_Selected_ID_InProgress";
    public const string ProgressKeyPrefix = "PROGRESS_SELECTED_";
    public const string LockedKeySuffix = "_locked";

    public string ID = "";

    public bool IsLockedAtStart;

    /// <summary>Levels needed to unlock; for the shop's display, the unlock itself is decided elsewhere.</summary>
    public int levelsToUnlock = 8;

    /// <summary>The variant's icon (a picture's store path).</summary>
    public string Sprite = "";

    /// <summary>The picture behind the icon.</summary>
    public string SpriteBackground = "";

    /// <summary>The <see cref="ID"/> of the variant whose progress is being filled; "-1" for none.</summary>
    public static string CurrentSelectedID
    {
        get => SaveManager.Load(SelectedInProgressKey, "-1");
        set => SaveManager.Save(SelectedInProgressKey, value);
    }

    public int Progress
    {
        get => SaveManager.Load(ProgressKeyPrefix + ID, 0, StoredRange.NotNegative);
        set => SaveManager.Save(ProgressKeyPrefix + ID, value);
    }

    /// <summary>Stored as the text "True" or "False"; anything unreadable counts as the start state, with an error naming the key.</summary>
    public bool IsLocked
    {
        get => SaveManager.LoadFlag(ID + LockedKeySuffix, IsLockedAtStart);
        set => SaveManager.Save(ID + LockedKeySuffix, value ? "True" : "False");
    }
}
