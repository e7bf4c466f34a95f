/*
 * Checks the choice of looks through the static VisualManager: the start look, stepping through
 * the list, saving the index and reading it in a later run. Each test builds a MetaWorld from JSON
 * assets, and VisualVariant objects show the effect, since only those of the selected look are
 * active. Tests that span two runs pass one MemoryPreferenceStore to two worlds in turn. The last
 * test covers the lock, progress and selected ID that UnlockableVisualData keeps in the same
 * store.
 */
using Brelt.Engine;
using Brelt.Engine.Storage;
using Brelt.Game.Tests.Gameplay;
using Brelt.Game.Tests.Meta;
using Quillmoor.Modules.Saving.Runtime;
using Quillmoor.Modules.Visual.Runtime;
using Quillmoor.Modules.Visual.Runtime.Data;
using Xunit;

namespace Brelt.Game.Tests.Visual;

public sealed class VisualTests
{
    private const string Unlockable = "Quillmoor.Modules.Visual.Runtime.Data.UnlockableVisualData";

    /// <summary>Three listed looks A, B, C with B used from the start, and D, an asset the list leaves out.</summary>
    private static MetaWorld World(IPreferenceStore? store = null, string start = "Visuals/B") => new(store,
        ("Configs/VisualConfig", $$"""
            { "$type": "Core.Visual.VisualConfig",
              "_allVisualVatiantsInGame": [{"$asset": "Visuals/A"}, {"$asset": "Visuals/B"}, {"$asset": "Visuals/C"}],
              "_selectedFromStart": {"$asset": "{{start}}"} }
            """),
        ("Visuals/A", """{ "$type": "Quillmoor.Modules.Visual.Runtime.Data.VisualData" }"""),
        ("Visuals/B", $$"""{ "$type": "{{Unlockable}}", "ID": "b" }"""),
        ("Visuals/C", $$"""{ "$type": "{{Unlockable}}", "ID": "c", "IsLockedAtStart": true }"""),
        ("Visuals/D", """{ "$type": "Quillmoor.Modules.Visual.Runtime.Data.VisualData" }"""));

    private static VisualData Look(MetaWorld world, string name) => world.Load<VisualData>("Visuals/" + name);

    /// <summary>One live variant object per look, named after it, as a scene would hold them.</summary>
    private static Dictionary<string, SceneObject> Variants(MetaWorld world, params string[] names)
    {
        // Keyed by look name: a repeated name still builds another object, but the entry then
        // points to the newest one.
        var objects = new Dictionary<string, SceneObject>();
        foreach (var name in names)
        {
            var holder = new SceneObject("Look " + name);
            // The look is assigned while the object is inactive, so the variant already knows its
            // look when it is activated.
            holder.SetActive(false);
            holder.AddComponent<VisualVariant>().Set("_visual", Look(world, name));
            holder.SetActive(true);
            objects[name] = holder;
        }
        world.Host.Step();
        return objects;
    }

    /// <summary>
    /// Joins the names of the active objects, so "B" means that B alone is shown, and an extra
    /// active object would lengthen the string.
    /// </summary>
    private static string Active(Dictionary<string, SceneObject> objects) =>
        string.Concat(objects.Where(o => o.Value.ActiveSelf).Select(o => o.Key));

    [Fact]
    public void FreshStore_UsesTheStartVariant_AndOnlyItsObjectsAreActive()
    {
        using var world = World();
        var objects = Variants(world, "A", "B", "C", "B");
        Assert.Same(Look(world, "B"), VisualManager.SelectedVisual);
        Assert.Equal("B", Active(objects));
        // Falling back to the start look only reads: no index is saved until something is
        // selected.
        Assert.False(SaveManager.HasKey(VisualManager.SaveKey));
    }

    /// <summary>
    /// The list has indexes 0 to 2, so C at 2 wraps to A at 0, and B at 1 goes on to C at 2. D
    /// isn't listed, and stepping from it gives B at 1, as if it stood at index 0.
    /// </summary>
    [Theory]
    // start variant, the selection before, the one after NextVisual, the stored index after
    [InlineData("Visuals/B", "C", "A", 0)]
    [InlineData("Visuals/B", "A", "B", 1)]
    [InlineData("Visuals/B", null, "C", 2)]
    [InlineData("Visuals/D", null, "B", 1)]
    public void NextVisual_StepsThroughTheList_Wrapping_StoresTheIndex_AndSwitchesEveryObjectAtOnce(string start, string? before, string after, int stored)
    {
        using var world = World(start: start);
        var objects = Variants(world, "A", "B", "C");
        var changes = new List<VisualData>();
        void Record(VisualData v) => changes.Add(v);
        if (before is not null)
            VisualManager.SelectedVisual = Look(world, before);
        // Subscribed after the preparing selection, so the list holds only what NextVisual raises,
        // which must be exactly one change.
        VisualManager.OnChangeVisual += Record;
        try
        {
            VisualManager.NextVisual();
        }
        finally
        {
            // The event is static, so the handler is removed even when the call throws; otherwise
            // it would stay attached after this test.
            VisualManager.OnChangeVisual -= Record;
        }
        Assert.Same(Look(world, after), VisualManager.SelectedVisual);
        Assert.Equal(stored, SaveManager.Load(VisualManager.SaveKey, -1));
        Assert.Equal([Look(world, after)], changes);
        Assert.Equal(after, Active(objects));
    }

    [Fact]
    public void Selection_IsKeptForTheNextRun()
    {
        var store = new MemoryPreferenceStore();
        // The first world is disposed before the second is made, so the choice can only reach the
        // second through the store.
        using (var first = World(store))
        {
            // Nothing was selected yet, so the switch goes from the start look B to C.
            new SceneObject("Switcher").AddComponent<VisualSwitcher>().Switch();
            Assert.Same(Look(first, "C"), VisualManager.SelectedVisual);
        }
        using var second = World(store);
        var objects = Variants(second, "A", "B", "C");
        Assert.Same(Look(second, "C"), VisualManager.SelectedVisual);
        Assert.Equal("C", Active(objects));
    }

    [Fact]
    public void SelectingAnUnlistedLook_IsAnError_AndStoresNothing()
    {
        using var world = World();
        // Saves index 0 first, so that the last check can show that the failed selection of D left
        // the stored value as it was.
        VisualManager.SelectedVisual = Look(world, "A");
        var error = Assert.Throws<InvalidOperationException>(() => VisualManager.SelectedVisual = Look(world, "D"));
        Assert.Equal("Виузал D не задан в конфигах как используемый в игре!", error.Message);
        Assert.Equal(0, SaveManager.Load(VisualManager.SaveKey, -1));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-2)]
    public void AStoredIndexOutsideTheList_ReadsAsTheStartVariant(int stored)
    {
        // With three looks, 3 is just past the last index and -2 lies below the first. Both read
        // as B, and NextVisual then steps on from B to C.
        using var world = World();
        SaveManager.Save(VisualManager.SaveKey, stored);
        Assert.Same(Look(world, "B"), VisualManager.SelectedVisual);
        VisualManager.NextVisual();
        Assert.Same(Look(world, "C"), VisualManager.SelectedVisual);
    }

    [Fact]
    public void UnlockableLook_LockedAtStart_ReadsLockedUntilFalseIsStored_AndKeepsItsProgress()
    {
        var store = new MemoryPreferenceStore();
        using (var world = World(store))
        {
            var locked = (UnlockableVisualData)Look(world, "C");
            var open = (UnlockableVisualData)Look(world, "B");
            // Nothing is stored yet, so the lock comes from IsLockedAtStart, which is true for C
            // and left out for B.
            Assert.True(locked.IsLocked);
            Assert.False(open.IsLocked);
            Assert.Equal("-1", UnlockableVisualData.CurrentSelectedID);
            Assert.Equal(0, locked.Progress);

            UnlockableVisualData.CurrentSelectedID = locked.ID;
            locked.Progress = 5;
            // The lock is stored as the text "True" or "False" under the ID plus "_locked".
            // Writing the key directly shows that IsLocked reads the store again and keeps no old
            // answer.
            SaveManager.Save("c_locked", "False");
            Assert.False(locked.IsLocked);
            locked.IsLocked = true;
            Assert.Equal("True", SaveManager.Load("c_locked", ""));
            // Left unlocked on purpose: the asset says locked at start, so the next run can only
            // read false from the store.
            locked.IsLocked = false;
        }
        using var next = World(store);
        var again = (UnlockableVisualData)Look(next, "C");
        Assert.False(again.IsLocked);
        Assert.Equal(5, again.Progress);
        Assert.Equal(5, SaveManager.Load("PROGRESS_SELECTED_c", 0));
        Assert.Equal("c", UnlockableVisualData.CurrentSelectedID);
        // Progress is stored per ID, so the 5 saved for C doesn't show up in B.
        Assert.Equal(0, ((UnlockableVisualData)Look(next, "B")).Progress);
    }
}
