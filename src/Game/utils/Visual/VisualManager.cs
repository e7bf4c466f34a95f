using Brelt.Engine;
using Core.Visual;
using Quillmoor.Modules.Saving.Runtime;
using Quillmoor.Modules.Visual.Runtime.Data;

namespace Quillmoor.Modules.Visual.Runtime;

/// <summary>
/// The selected look: stored as its index in <see cref="VisualConfig.AllVisualVatiantsInGame"/> under
/// "SELECTED_VISUAL_VARIANT" (-1 for the start variant), with a notification on every change.
/// </summary>
public static class VisualManager
{
    public const string SaveKey = "SELECTED_VISUAL_VARIANT";

    /// <summary>Raised with the newly selected look.</summary>
    public static event Action<VisualData>? OnChangeVisual;

    public static VisualConfig Config => VisualConfig.Instance;

    /// <summary>
    /// The selected look. Writing one that the configuration does not list is an error and stores nothing. A stored
    /// index the list no longer reaches (a shorter list in a later build, a damaged store) reads as the start variant,
    /// with an error naming the key.
    /// </summary>
    public static VisualData? SelectedVisual
    {
        get
        {
            var config = Config;
            var all = config.AllVisualVatiantsInGame;
            var index = SaveManager.Load(SaveKey, -1, StoredRange.Between(-1, all.Count - 1));
            // A look that failed to load is an empty entry (its error is logged): the start variant stands in.
            return index == -1 ? config.SelectedFromStart : all[index] ?? config.SelectedFromStart;
        }
        set
        {
            var index = IndexOf(Config.AllVisualVatiantsInGame, value);
            if (index < 0)
                throw new InvalidOperationException("Виузал " + (value?.Name ?? "null") + " не задан в конфигах как используемый в игре!");
            SaveManager.Save(SaveKey, index);
            OnChangeVisual?.Invoke(value!);
        }
    }

    /// <summary>Selects the look after the selected one, wrapping to the first.</summary>
    public static void NextVisual()
    {
        var all = Config.AllVisualVatiantsInGame;
        if (all.Count == 0)
            throw new InvalidOperationException("Configs/VisualConfig lists no visual variants to switch between.");
        var index = IndexOf(all, SelectedVisual);
        // An unlisted start variant counts as the first entry, so the next is the second.
        var next = index >= 0 ? index + 1 : 1;
        // Looks that failed to load are empty entries, stepped over.
        for (var tries = 0; tries < all.Count; tries++, next++)
        {
            if (all[next % all.Count] is { } visual)
            {
                SelectedVisual = visual;
                return;
            }
        }
    }

    /// <summary>The first index of the list that holds this very asset; -1 when none does.</summary>
    private static int IndexOf(IReadOnlyList<VisualData?> all, VisualData? visual)
    {
        for (var i = 0; i < all.Count; i++)
            if (ReferenceEquals(all[i], visual))
                return i;
        return -1;
    }
}
