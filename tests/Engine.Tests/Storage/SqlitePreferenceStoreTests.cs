/*
 * Exercises the SQLite preference store on real files in a temporary folder: when writes are
 * committed, how a damaged or foreign database is set aside, and how a run goes on while another
 * connection holds the file. Stored state is checked from outside, through a second store, a raw
 * connection or copied files, because the store's own reads also show writes that are not
 * committed yet. The log is captured from the start of each test, so the error counts include its
 * setup. Damage builds the bad files, and Snapshot and LogOf let a test compare their bytes before
 * and after the move.
 */
using Brelt.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Brelt.Engine.Tests.Storage;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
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
        // Kept in a variable without using, so that the test can end the outer scope by hand and
        // look at the file before and after.
        var outer = store.BeginBatch();
        store.SetInt("a", 1);
        using (store.BeginBatch())
            store.SetString("b", "two");
        Assert.Equal(("two", 1), (store.GetString("b"), store.GetInt("a")));
        // The inner scope has ended, yet the file is still empty: only the end of the outermost
        // scope commits. The store itself already answers with both values.
        Assert.Equal(0, ReadElsewhere().Count);

        outer.Dispose();

        Assert.Equal(2, ReadElsewhere().Count);
        using (store.BeginBatch())
            store.SetInt("c", 3);
        // This scope is left open on purpose. Disposing the store has to commit it, which takes
        // the count from 3 to 4.
        store.BeginBatch();
        store.SetInt("d", 4);
        store.Dispose();
        Assert.Equal(4, ReadElsewhere().Count);
        Assert.Empty(_log.Errors);
    }

    /// <summary>What a second store opened over the same file now reads (it sees only committed writes).</summary>
    private SqlitePreferenceStore ReadElsewhere()
    {
        // The store handed back is already closed, so callers can only read from it. That is
        // enough for Count, and no connection stays open on the file to disturb the store under
        // test.
        using var other = SqlitePreferenceStore.OpenIn(_folder.Path);
        return other;
    }

    /// <summary>
    /// Each name needs a case of the same text in Damage. A name without one would leave no file,
    /// and the test would stop at its first Snapshot.
    /// </summary>
    public static TheoryData<string> Damages => new()
    {
        "not a database", "one byte", "damaged header", "damaged table page", "a folder in its place", "a table of another shape",
        "another program's database", "another program's database and its log", "our table under another program's id",
        "a trigger beside the table", "a view beside the table",
    };

    [Fact]
    public void ADamagedDatabase_IsMovedAsideUnderTheTimeOfTheClockItWasGiven()
    {
        Damage("not a database");
        var clock = new FixedClock(new DateTimeOffset(2031, 2, 3, 4, 5, 6, TimeSpan.Zero));

        using var store = SqlitePreferenceStore.OpenIn(_folder.Path, clock);

        // The suffix is the clock's date and time run together: 2031-02-03 04:05:06 gives
        // 20310203-040506.
        Assert.Equal(DbPath + ".damaged-20310203-040506", store.MovedAsidePath);
    }

    /// <summary>
    /// Fixes the time zone as well as the instant, so the expected file name does not depend on the
    /// zone of the machine, whether UTC or local time is asked for.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedDatabase_IsMovedAsideWithAnError_AndAFreshStoreWorks(string damage)
    {
        Damage(damage);
        // Read before the store opens, because opening moves the files; the same bytes must turn
        // up under the new name.
        var before = Snapshot(DbPath);
        var beforeLog = LogOf(DbPath);

        string? aside;
        using (var store = SqlitePreferenceStore.OpenIn(_folder.Path))
        {
            aside = store.MovedAsidePath;
            Assert.True(store.IsPersistent);
            Assert.Equal(0, store.Count);
            store.SetInt("fresh", 1);
        }

        using var reopened = SqlitePreferenceStore.OpenIn(_folder.Path);
        Assert.Equal(1, reopened.GetInt("fresh"));
        Assert.NotNull(aside);
        Assert.Equal(before, Snapshot(aside));
        Assert.Equal(beforeLog, LogOf(aside));
        // Exactly one error over both openings: the second must find the fresh file sound and
        // report nothing.
        var error = Assert.Single(_log.Errors).Message;
        Assert.Contains($"'{DbPath}' is damaged", error);
        Assert.Contains($"moved to '{aside}'", error);
        Assert.Null(reopened.MovedAsidePath);
    }

    [Fact]
    public void AFolderThatCannotHoldTheStore_LeavesItInMemory_WithAnError()
    {
        var blocked = _folder["file"];
        // A plain file at the folder's path means that no database can be created inside it.
        File.WriteAllText(blocked, "a file where the data folder should be");

        using var store = SqlitePreferenceStore.OpenIn(blocked);
        store.SetInt("k", 2);

        Assert.False(store.IsPersistent);
        Assert.Equal(2, store.GetInt("k"));
        Assert.Contains("kept in memory for this run", Assert.Single(_log.Errors).Message);
        Assert.Equal("a file where the data folder should be", File.ReadAllText(blocked));
    }

    [Fact]
    public void AClosedStore_RefusesWrites_AndStillAnswersReads()
    {
        var store = SqlitePreferenceStore.OpenIn(_folder.Path);
        store.SetInt("k", 5);
        store.Dispose();

        Assert.Throws<ObjectDisposedException>(() => store.SetInt("k", 6));
        // Still 5: the refused write must not have changed the value kept for reading.
        Assert.Equal(5, store.GetInt("k"));
        Assert.False(File.Exists(DbPath + "-wal"));
    }

    [Fact]
    public void ALogLeftBesideTheStore_IsReplayedWhenItIsTheStoresOwn_AndMovedAsideWithItWhenItIsAnotherDatabasesLog()
    {
        // A process killed while its store is open leaves the store and its log: copies taken while it is open.
        var killed = _folder["killed"];
        var other = _folder["other"];
        using (var store = SqlitePreferenceStore.OpenIn(_folder.Path))
        {
            store.SetInt("Currency.Coins", 50);
            // The copy is taken between the two writes, so it knows 50 and not 60. Reading 50
            // later proves that the copied files were used, log included.
            CopyWithLog(DbPath, killed);
            store.SetInt("Currency.Coins", 60);
        }
        using (var rich = SqlitePreferenceStore.OpenIn(_folder["rich"]))
        {
            rich.SetInt("Currency.Coins", 999_999);
            CopyWithLog(Path.Combine(_folder["rich"], SqlitePreferenceStore.FileName), other);
        }
        // With an empty log there would be nothing to replay, and the next check would prove
        // nothing.
        Assert.True(new FileInfo(Path.Combine(killed, SqlitePreferenceStore.FileName + "-wal")).Length > 0);

        using (var replayed = SqlitePreferenceStore.OpenIn(killed))
            Assert.Equal((50, null), (replayed.GetInt("Currency.Coins"), replayed.MovedAsidePath));
        Assert.Empty(_log.Errors);

        // The other store's log beside this one.
        File.Copy(Path.Combine(other, SqlitePreferenceStore.FileName + "-wal"), DbPath + "-wal");
        // Each file is intact by itself and only the pairing is wrong. The store has to move both
        // aside together and start with no entries, not show the 999,999 coins of the other log.
        var (db, log) = (Snapshot(DbPath), Snapshot(DbPath + "-wal"));
        using var fresh = SqlitePreferenceStore.OpenIn(_folder.Path);

        Assert.Equal(0, fresh.Count);
        Assert.NotNull(fresh.MovedAsidePath);
        Assert.Equal((db, log), (Snapshot(fresh.MovedAsidePath), Snapshot(fresh.MovedAsidePath + "-wal")));
        var error = Assert.Single(_log.Errors).Message;
        Assert.Contains("the write-ahead log beside it belongs to another database", error);
    }

    [Fact]
    public void AStoreOfAnEarlierVersion_WithoutMarks_KeepsItsEntriesAndItsLog_AndIsMarkedAsOurs()
    {
        // What earlier versions left: the table alone, in write-ahead-log mode, its last commits still in the log.
        var earlier = _folder["earlier"];
        Directory.CreateDirectory(earlier);
        using (var connection = Connect(Path.Combine(earlier, SqlitePreferenceStore.FileName)))
        {
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA journal_mode=WAL; CREATE TABLE IF NOT EXISTS entries (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value NOT NULL) WITHOUT ROWID; INSERT INTO entries VALUES ('Currency.Coins', 1, 700), ('LevelIndexSaveKey', 1, 12);";
            command.ExecuteNonQuery();
            // Copied while the connection is still open: closing the last connection folds the log
            // into the database and deletes it, and the case of commits waiting in the log would
            // be lost.
            CopyWithLog(Path.Combine(earlier, SqlitePreferenceStore.FileName), _folder.Path);
        }

        using (var store = SqlitePreferenceStore.OpenIn(_folder.Path))
        {
            Assert.True(store.IsPersistent);
            Assert.Equal((700, 12), (store.GetInt("Currency.Coins"), store.GetInt("LevelIndexSaveKey")));
        }
        // The second opening checks that the store accepts the marks which the first one has just
        // written.
        using (var reopened = SqlitePreferenceStore.OpenIn(_folder.Path))
            Assert.Equal(2, reopened.Count);

        Assert.Empty(_log.Errors);
        using var check = Connect(DbPath);
        using var marks = check.CreateCommand();
        marks.CommandText = "SELECT application_id, user_version FROM pragma_application_id, pragma_user_version";
        using var reader = marks.ExecuteReader();
        Assert.True(reader.Read());
        Assert.Equal(SqlitePreferenceStore.ApplicationId, reader.GetInt32(0));
        Assert.NotEqual(0, reader.GetInt32(1));
    }

    [Fact]
    public void WhileAnotherProgramHoldsTheWriteLock_WritesStayInMemory_WithOneError_AndAreStoredTogetherOnceItLetsGo()
    {
        var store = SqlitePreferenceStore.OpenIn(_folder.Path);
        store.SetInt("before", 1);
        using var other = Connect(DbPath);
        // A transaction that is not deferred takes the write lock at once. A deferred one would
        // wait for its first write, and the store could commit in the meantime.
        using var hold = other.BeginTransaction(deferred: false);

        // Each of these would wait for the lock; they return while it is still held (by this very thread).
        store.SetInt("level", 3);
        using (store.BeginBatch())
        {
            store.SetString("name", "x");
            store.SetFloat("time", 1.5f);
        }
        store.DeleteKey("before");

        Assert.Equal((3, "x", false), (store.GetInt("level"), store.GetString("name"), store.HasKey("before")));
        // Read through the connection that holds the lock: the file still has just the entry from
        // before, although the store already answers with the new state.
        Assert.Equal(["before"], Keys(other));
        var error = Assert.Single(_log.Errors).Message;
        Assert.Contains($"'{DbPath}' cannot take writes now", error);

        // No write follows the release of the lock, so closing the store must be enough to save
        // what was waiting.
        hold.Rollback();
        store.Dispose();

        using var reopened = SqlitePreferenceStore.OpenIn(_folder.Path);
        // The waiting delete is stored along with the writes, so the key before is gone from the
        // file too.
        Assert.Equal(["level", "name", "time"], reopened.GetEntries().Select(static e => e.Key));
        Assert.Single(_log.Errors);
    }

    [Fact]
    public async Task AStoreHeldExclusivelyByAnotherProgramAtStart_IsNotWaitedFor_TheRunGoesOnInMemory_AndTheFileIsLeftAlone()
    {
        using (var store = SqlitePreferenceStore.OpenIn(_folder.Path))
            store.SetInt("level", 3);
        using var other = Connect(DbPath);
        using (var command = other.CreateCommand())
        {
            // Leaving write-ahead-log mode comes first, because in that mode BEGIN EXCLUSIVE keeps
            // out writers but not readers. The UPDATE to 4 is rolled back later, so the file must
            // end with 3.
            command.CommandText = "PRAGMA journal_mode=DELETE; PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE entries SET value = 4;";
            command.ExecuteNonQuery();
        }
        // A store that waited for the lock would find it free after this and open the file.
        using var early = new CancellationTokenSource();
        // The continuation also runs when the delay is cancelled, so the test can free the file
        // early and need not sit out the three seconds.
        var letGo = Task.Delay(TimeSpan.FromSeconds(3), early.Token).ContinueWith(_ => Rollback(other), TaskScheduler.Default);

        using (var held = SqlitePreferenceStore.OpenIn(_folder.Path))
        {
            Assert.False(letGo.IsCompleted, "the store waited for the lock");
            Assert.False(held.IsPersistent);
            Assert.Equal(0, held.Count);
            // This 9 lives in memory and goes with the store; it must not show up in the file once
            // the lock is free.
            held.SetInt("level", 9);
        }
        early.Cancel();
        // The file is free only after the other connection has closed, so the reopening below has
        // to wait for that.
        await letGo;

        Assert.Contains("cannot be opened", Assert.Single(_log.Errors).Message);
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.damaged-*"));
        using var reopened = SqlitePreferenceStore.OpenIn(_folder.Path);
        Assert.Equal(3, reopened.GetInt("level"));
    }

    /// <summary>Ends the other program's transaction and closes it: in exclusive locking mode only closing lets go of the file.</summary>
    private static void Rollback(SqliteConnection connection)
    {
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "ROLLBACK";
            command.ExecuteNonQuery();
        }
        connection.Dispose();
    }

    private static List<string> Keys(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key FROM entries ORDER BY key";
        using var reader = command.ExecuteReader();
        var keys = new List<string>();
        while (reader.Read())
            keys.Add(reader.GetString(0));
        return keys;
    }

    /// <summary>Copies a database and its log into <paramref name="folder"/> as the store's files, as a killed process leaves them.</summary>
    private static void CopyWithLog(string db, string folder)
    {
        Directory.CreateDirectory(folder);
        var target = Path.Combine(folder, SqlitePreferenceStore.FileName);
        File.Copy(db, target, overwrite: true);
        // The source must still be open, with commits in its log. After a clean close there is no
        // such file and this copy throws. SQLite finds a log by the database's name plus "-wal",
        // so both copies take the store's name.
        File.Copy(db + "-wal", target + "-wal", overwrite: true);
    }

    private void Damage(string damage)
    {
        switch (damage)
        {
            case "not a database":
                File.WriteAllText(DbPath, "these are not the bytes of a database, but of a text file that is long enough to be read as one");
                break;
            // The first 16 bytes hold the text by which SQLite recognises its files; without it
            // the rest of the file, though whole, is not accepted as a database.
            case "damaged header":
                WriteStore();
                Overwrite(DbPath, 0, 16);
                break;
            // Overwrites bytes 4104 to 8183, which leaves page 1 and the first and last 8 bytes of
            // page 2 alone. The file still looks like a database from its header, and the damage
            // lies in the table's content.
            case "damaged table page":
                WriteStore();
                // Page 1 is the schema; page 2 is the root of the entries table (4096-byte pages).
                Overwrite(DbPath, 4096 + 8, 4096 - 16);
                break;
            // The folder has to move as a whole; Snapshot compares the names and bytes of the
            // files in it, so inside.txt must survive.
            case "a folder in its place":
                Directory.CreateDirectory(DbPath);
                File.WriteAllText(Path.Combine(DbPath, "inside.txt"), "kept");
                break;
            case "one byte":
                File.WriteAllBytes(DbPath, [0x53]);
                break;
            // The table has the right name but other columns, so a check by name alone would let
            // it through.
            case "a table of another shape":
                Run(DbPath, "CREATE TABLE entries (id INTEGER PRIMARY KEY, payload BLOB); INSERT INTO entries (payload) VALUES (x'00');");
                break;
            case "another program's database":
                Run(DbPath, "CREATE TABLE notes (id INTEGER PRIMARY KEY, body TEXT); INSERT INTO notes (body) VALUES ('kept');");
                break;
            // Both files are copied before the connection closes, since closing would remove the
            // log that the test wants to find again beside the moved database.
            case "another program's database and its log":
                var elsewhere = _folder["elsewhere"];
                Directory.CreateDirectory(elsewhere);
                using (var connection = Connect(Path.Combine(elsewhere, "notes.db")))
                {
                    using var command = connection.CreateCommand();
                    command.CommandText = "PRAGMA journal_mode=WAL; CREATE TABLE notes (body TEXT); INSERT INTO notes VALUES ('kept');";
                    command.ExecuteNonQuery();
                    File.Copy(Path.Combine(elsewhere, "notes.db"), DbPath);
                    File.Copy(Path.Combine(elsewhere, "notes.db-wal"), DbPath + "-wal");
                }
                break;
            // The table has the store's own shape, so the foreign application id is what sets it
            // apart. A database with no id at all is taken over as an earlier version's.
            case "our table under another program's id":
                Run(DbPath, $"PRAGMA application_id = 1234; {SqlitePreferenceStore.EntriesTable}; INSERT INTO entries VALUES ('Currency.Coins', 1, 5);");
                break;
            // With this trigger every insert would empty the table, and the store would lose each
            // value it had just written.
            case "a trigger beside the table":
                WriteStore();
                Run(DbPath, "CREATE TRIGGER wipe AFTER INSERT ON entries BEGIN DELETE FROM entries; END;");
                break;
            // A view changes no data, yet a database that holds one beside the table is moved
            // aside all the same.
            case "a view beside the table":
                WriteStore();
                Run(DbPath, "CREATE VIEW everything AS SELECT * FROM entries;");
                break;
        }
    }

    /// <summary>Runs SQL on a database file the way another program would, leaving no log beside it.</summary>
    private static void Run(string path, string sql)
    {
        // A file made by WriteStore is in write-ahead-log mode. Closing this last connection folds
        // the log in and removes it, so the damage sits in the main file.
        using var connection = Connect(path);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static SqliteConnection Connect(string path)
    {
        // With pooling on, a disposed connection would keep its file handle in the pool, and the
        // locks, the removal of the log and the deletion of the folder would no longer follow
        // Dispose.
        var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        return connection;
    }

    /// <summary>
    /// Leaves a closed store whose log is folded in, so that Overwrite and Run find the entries in
    /// the main file. Fifty values of 40 characters give the table page real content to damage.
    /// </summary>
    private void WriteStore()
    {
        using var store = SqlitePreferenceStore.OpenIn(_folder.Path);
        for (var i = 0; i < 50; i++)
            store.SetString("key " + i, new string('v', 40));
    }

    private static void Overwrite(string path, int offset, int count)
    {
        // FileMode.Open keeps the length and the bytes outside the range; FileMode.Create would
        // empty the file first.
        using var file = new FileStream(path, FileMode.Open, FileAccess.Write);
        file.Position = offset;
        file.Write(Enumerable.Repeat((byte)0xA5, count).ToArray());
    }

    /// <summary>The bytes of the write-ahead log beside a database; null when it has none, or an empty one.</summary>
    private static string? LogOf(string db) => File.Exists(db + "-wal") && new FileInfo(db + "-wal").Length > 0 ? Snapshot(db + "-wal") : null;

    /// <summary>The bytes of a file, or the names and bytes of the files of a folder.</summary>
    private static string Snapshot(string path) => Directory.Exists(path)
        ? string.Join(";", Directory.GetFiles(path).Order().Select(f => $"{Path.GetFileName(f)}={Convert.ToHexString(File.ReadAllBytes(f))}"))
        : Convert.ToHexString(File.ReadAllBytes(path));
}
