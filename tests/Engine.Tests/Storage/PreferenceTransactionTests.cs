/*
 * Runs one scenario against each kind of store: fill it, change it through a
 * PreferenceTransaction, undo a part, roll back the rest and compare the entries with those read
 * at the start. Database stores are listed in _open so that they are closed before their temporary
 * folder goes.
 */
using Brelt.Engine.Storage;

namespace Brelt.Engine.Tests.Storage;

/// <summary>A group of writes put back whole or from a mark, over the memory store and the database alike.</summary>
public sealed class PreferenceTransactionTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<IDisposable> _open = new();

    public void Dispose()
    {
        // In the database case the test has already disposed its store, so this is a second
        // Dispose on the same object.
        foreach (var d in _open)
            d.Dispose();
        _folder.Dispose();
    }

    public static TheoryData<string> Stores => new() { "memory", "database" };

    private IPreferenceStore Create(string kind)
    {
        if (kind == "memory")
            return new MemoryPreferenceStore();
        var store = SqlitePreferenceStore.OpenIn(_folder.Path);
        _open.Add(store);
        return store;
    }

    /// <summary>
    /// The kind is part of the text, so a value that comes back under another kind fails the
    /// comparison.
    /// </summary>
    private static string[] Entries(IPreferenceStore store) => store.GetEntries().Select(static e => $"{e.Key}={e.Kind}:{e.Value}").ToArray();

    [Theory]
    [MemberData(nameof(Stores))]
    public void ARollback_PutsBackEveryKindNewKeysDeletesAndADeleteOfAll_AndAnUndoToAMarkOnlyWhatCameAfterIt(string kind)
    {
        var store = Create(kind);
        store.SetInt("i", 1);
        store.SetFloat("nan", float.NaN);
        store.SetString("s", "text");
        var before = Entries(store);
        var group = new PreferenceTransaction();

        group.Begin(store);
        group.SetInt("i", 2);
        // Taken after i became 2, so undoing to it drops the text in i and the key new, yet keeps
        // 2 instead of returning to 1.
        var mark = group.Mark;
        group.SetString("i", "now a text");
        group.SetFloat("new", 3f);
        group.UndoTo(mark);
        Assert.Equal((2, false), (store.GetInt("i"), store.HasKey("new")));
        group.DeleteKey("s");
        group.DeleteAll();
        group.SetInt("after all", 4);
        group.Rollback();

        Assert.False(group.IsOpen);
        Assert.Equal(before, Entries(store));
        if (store is SqlitePreferenceStore sqlite)
        {
            // Reopening shows that the rollback reached the file and not just the entries held by
            // the open store.
            sqlite.Dispose();
            using var reopened = SqlitePreferenceStore.OpenIn(_folder.Path);
            Assert.Equal(before, Entries(reopened));
        }
    }
}
