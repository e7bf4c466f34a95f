/*
 * Checks what is particular to the database store: when writes are committed, how batches nest,
 * and what happens when the file is damaged, cannot be created or has been closed. A second store
 * opened over the same file serves as the witness for commits, since it sees only committed data.
 * For damage, a helper first puts something unusable at the database path, and the test then opens
 * a store there. The log is captured throughout, because recovery is expected to report exactly
 * one error and normal use none.
 */
using Brelt.Engine.Storage;

namespace Brelt.Engine.Tests.Storage;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Capture starts before a test body runs, so errors logged while a store is being opened are
    /// included.
    /// </summary>
    private readonly LogCapture _log = Log.Capture();

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    private string DbPath => _folder[SqlitePreferenceStore.FileName];

    [Fact]
    public void EveryWrite_IsInTheDatabaseBeforeTheCallReturns_WhileTheStoreIsStillOpen()
    {
        using var store = SqlitePreferenceStore.OpenIn(_folder.Path);
        store.SetInt("level", 3);
        store.SetString("name", "x");
        // A delete must be committed at once as well; if it were left pending, the second store
        // would still find the name.
        store.DeleteKey("name");

        // A second store opened over the same file while the first is open reads what the first committed.
        using var second = SqlitePreferenceStore.OpenIn(_folder.Path);

        Assert.Equal(3, second.GetInt("level"));
        Assert.False(second.HasKey("name"));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void WritesOfABatch_AreCommittedTogether_WhenTheOutermostScopeEnds()
    {
        using var store = SqlitePreferenceStore.OpenIn(_folder.Path);
        // Held in a variable instead of a using block, so the file can be inspected both before
        // and after the scope ends.
        var outer = store.BeginBatch();
        store.SetInt("a", 1);
        using (store.BeginBatch())
            store.SetString("b", "two");
        // The store reads its own uncommitted writes, while another store sees none of them even
        // though the inner scope has already ended.
        Assert.Equal(("two", 1), (store.GetString("b"), store.GetInt("a")));
        Assert.Equal(0, ReadElsewhere().Count);

        outer.Dispose();

        Assert.Equal(2, ReadElsewhere().Count);
        using (store.BeginBatch())
            store.SetInt("c", 3);
        // This scope is deliberately never disposed: closing the store must commit the open batch.
        // Together a, b, c and d make the 4 entries expected below.
        store.BeginBatch();
        store.SetInt("d", 4);
        store.Dispose();
        Assert.Equal(4, ReadElsewhere().Count);
        Assert.Empty(_log.Errors);
    }

    /// <summary>What a second store opened over the same file now reads (it sees only committed writes).</summary>
    private SqlitePreferenceStore ReadElsewhere()
    {
        // The store is already closed when the caller gets it. That works because a closed store
        // still answers reads, and it leaves no second connection open between the checks.
        using var other = SqlitePreferenceStore.OpenIn(_folder.Path);
        return other;
    }

    public static TheoryData<string> Damages => new() { "not a database", "damaged header", "damaged table page", "a folder in its place", "a table of another shape" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedDatabase_IsMovedAsideWithAnError_AndAFreshStoreWorks(string damage)
    {
        Damage(damage);
        // Taken before the store is opened, because opening moves the damaged file away from this
        // path.
        var before = Snapshot(DbPath);

        string? aside;
        using (var store = SqlitePreferenceStore.OpenIn(_folder.Path))
        {
            aside = store.MovedAsidePath;
            Assert.True(store.IsPersistent);
            Assert.Equal(0, store.Count);
            store.SetInt("fresh", 1);
        }

        // Opening again shows that the replacement reached the disk and is not itself taken for
        // damaged: the entry is there, nothing is moved aside and no second error is logged.
        using var reopened = SqlitePreferenceStore.OpenIn(_folder.Path);
        Assert.Equal(1, reopened.GetInt("fresh"));
        Assert.NotNull(aside);
        // What was moved aside must match the damaged content byte for byte, so nothing that might
        // be rescued by hand is lost.
        Assert.Equal(before, Snapshot(aside));
        var error = Assert.Single(_log.Errors).Message;
        Assert.Contains($"'{DbPath}' is damaged", error);
        Assert.Contains($"moved to '{aside}'", error);
        Assert.Null(reopened.MovedAsidePath);
    }

    [Fact]
    public void AFolderThatCannotHoldTheStore_LeavesItInMemory_WithAnError()
    {
        // A file stands where the data folder should be, so the folder cannot be created and the
        // store has to fall back to memory.
        var blocked = _folder["file"];
        File.WriteAllText(blocked, "a file where the data folder should be");

        using var store = SqlitePreferenceStore.OpenIn(blocked);
        store.SetInt("k", 2);

        Assert.False(store.IsPersistent);
        Assert.Equal(2, store.GetInt("k"));
        Assert.Contains("kept in memory for this run", Assert.Single(_log.Errors).Message);
        // The blocking file must stay as it was; unlike a damaged database, it is not moved aside.
        Assert.Equal("a file where the data folder should be", File.ReadAllText(blocked));
    }

    [Fact]
    public void AClosedStore_RefusesWrites_AndStillAnswersReads()
    {
        var store = SqlitePreferenceStore.OpenIn(_folder.Path);
        store.SetInt("k", 5);
        store.Dispose();

        Assert.Throws<ObjectDisposedException>(() => store.SetInt("k", 6));
        // Reads still work after closing, and the refused write has not changed the value.
        Assert.Equal(5, store.GetInt("k"));
        Assert.False(File.Exists(DbPath + "-wal"));
    }

    /// <summary>
    /// Puts one kind of unusable content at the database path. The names must match those in
    /// Damages, since an unknown name would do nothing and leave no file to snapshot.
    /// </summary>
    private void Damage(string damage)
    {
        switch (damage)
        {
            case "not a database":
                File.WriteAllText(DbPath, "these are not the bytes of a database, but of a text file that is long enough to be read as one");
                break;
            case "damaged header":
                WriteStore();
                // The first 16 bytes of an SQLite file hold its format signature, so without them
                // it is no longer recognised as a database.
                Overwrite(DbPath, 0, 16);
                break;
            case "damaged table page":
                // The overwrite begins 8 bytes into page 2 and stops 8 bytes before its end (8 +
                // 4080 + 8 = 4096). Page 1 stays intact, so the file still looks like a database
                // until the table is read.
                WriteStore();
                // Page 1 is the schema; page 2 is the root of the entries table (4096-byte pages).
                Overwrite(DbPath, 4096 + 8, 4096 - 16);
                break;
            case "a folder in its place":
                Directory.CreateDirectory(DbPath);
                File.WriteAllText(Path.Combine(DbPath, "inside.txt"), "kept");
                break;
            case "a table of another shape":
                // A valid database whose entries table has other columns. Pooling is off so that
                // closing the connection releases the file, which otherwise might not be movable.
                using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False"))
                {
                    connection.Open();
                    using var command = connection.CreateCommand();
                    command.CommandText = "CREATE TABLE entries (id INTEGER PRIMARY KEY, payload BLOB); INSERT INTO entries (payload) VALUES (x'00');";
                    command.ExecuteNonQuery();
                }
                break;
        }
    }

    /// <summary>
    /// Fills the table with 50 rows and closes the store, which folds the write-ahead log into the
    /// main file, so a later overwrite hits the real data.
    /// </summary>
    private void WriteStore()
    {
        using var store = SqlitePreferenceStore.OpenIn(_folder.Path);
        for (var i = 0; i < 50; i++)
            store.SetString("key " + i, new string('v', 40));
    }

    /// <summary>
    /// Changes bytes in place; the file keeps its length as long as offset plus count stays within
    /// it.
    /// </summary>
    private static void Overwrite(string path, int offset, int count)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Write);
        file.Position = offset;
        file.Write(Enumerable.Repeat((byte)0xA5, count).ToArray());
    }

    /// <summary>The bytes of a file, or the names and bytes of the files of a folder.</summary>
    private static string Snapshot(string path) => Directory.Exists(path)
        ? string.Join(";", Directory.GetFiles(path).Order().Select(f => $"{Path.GetFileName(f)}={Convert.ToHexString(File.ReadAllBytes(f))}"))
        : Convert.ToHexString(File.ReadAllBytes(path));
}
