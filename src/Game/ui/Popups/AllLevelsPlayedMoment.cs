using Brelt.Engine;
using Quillmoor.Core.Runtime.Levels;
using Quillmoor.Modules.Saving.Runtime;

namespace Core.UI.Popups;

/// <summary>
/// The end of the level list, the first time it is reached: on the win popup of the last main level it shows its own
/// objects ("You have played every level!") in place of the plain win's, once. The flag is stored as the moment shows,
/// so a player who leaves during it is not shown it again; the list then goes on from its first main level.
/// </summary>
public sealed class AllLevelsPlayedMoment : Behaviour
{
    public const string ShownKey = "AllLevelsPlayed";

    private SceneObject[] _show = [];
    private SceneObject[] _hide = [];
    [NonSerialized] private bool _isShown;

    /// <summary>This popup is the moment (not the plain win).</summary>
    public bool IsShown => _isShown;

    /// <summary>The moment has been shown, in this run or an earlier one.</summary>
    public static bool WasShown => SaveManager.Load(ShownKey, 0, StoredRange.Flag) != 0;

    protected override void OnCreate()
    {
        if (!LevelManager.IsLastLevel || WasShown)
            return;
        SaveManager.Save(ShownKey, 1);
        _isShown = true;
        foreach (var shown in _show)
            if (Exists(shown))
                shown.SetActive(true);
        foreach (var hidden in _hide)
            if (Exists(hidden))
                hidden.SetActive(false);
    }
}
