/*
 * Runs SaveManager transactions against the host's SQLite file and compares memory with what a
 * second connection sees. The bodies complete, throw, or fail inside an outer one, and the tests
 * then check the entries, the key index and the callbacks. OnDisk reads the file on its own
 * connection, so it shows only committed data, even while a body is still running.
 */
using Brelt.Engine.Storage;
using Microsoft.Data.Sqlite;
using Quillmoor.Modules.Saving.Runtime;

namespace Brelt.Game.Tests.Saving;

/// <summary>The save manager's transaction over the preference store on disk: one commit, put back whole when it fails.</summary>
public sealed class SaveTransactionTests : IDisposable
{
    /// <summary>
    /// No store is passed, so the host uses its own database in a temporary folder, the file that
    /// OnDisk opens.
    /// </summary>
    private readonly SaveHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>What another process (or the next start after a kill) reads from the database file now, as "key=kind:value".</summary>
    private string[] OnDisk(params string[] keys)
    {
        // Read-only mode cannot change the data under test, and without pooling the file handle is
        // released on dispose, so it does not block deleting the folder afterwards.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(_host.DataDir, SqlitePreferenceStore.FileName),
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT kind, value FROM entries WHERE key = $key";
        var key = command.Parameters.Add("$key", SqliteType.Text);
        // One command serves each key by changing its parameter; ToArray runs the queries before
        // the command and connection are disposed.
        return keys.Select(k =>
        {
            key.Value = k;
            using var reader = command.ExecuteReader();
            return reader.Read() ? $"{k}={(PreferenceKind)reader.GetInt64(0)}:{reader.GetValue(1)}" : $"{k}=None";
        }).ToArray();
    }

    [Fact]
    public void NothingOfATransaction_ReachesTheDisk_BeforeItsBodyHasEnded_ThenAllOfItDoes()
    {
        SaveManager.Save("a", 1);
        var during = Array.Empty<string>();

        SaveManager.Transaction(() =>
        {
            SaveManager.Save("a", 2);
            SaveManager.Save("b", "new");
            during = OnDisk("a", "b");
        });

        Assert.Equal(["a=Int:1", "b=None"], during);
        Assert.Equal(["a=Int:2", "b=String:new"], OnDisk("a", "b"));
    }

    [Fact]
    public void ABodyThatThrows_LeavesMemoryAndDiskAsBefore_NewKeysAndTheirIndexIncluded_AndTheErrorReachesTheCaller()
    {
        SaveManager.Save("a", 1);
        SaveManager.Save("gone", "x");
        // The snapshot includes the index entries, so the later comparison also covers slots and
        // the key count.
        var before = _host.Entries();
        var rolledBack = 0;

        var error = Assert.Throws<InvalidOperationException>(() => SaveManager.Transaction(() =>
        {
            SaveManager.Save("a", 2);
            SaveManager.Save("b", 3f);
            SaveManager.DeleteKey("gone");
            SaveManager.OnRollback(() => rolledBack++);
            throw new InvalidOperationException("the reward failed");
        }));

        Assert.Equal("the reward failed", error.Message);
        Assert.Equal(before, _host.Entries());
        Assert.Equal(["a=Int:1", "b=None", "gone=String:x"], OnDisk("a", "b", "gone"));
        Assert.Equal(1, rolledBack);
        Assert.Equal(["a", "gone"], SaveManager.GetAllKeys());
        // c must follow gone directly, which shows that saving after the rollback works from the
        // restored index.
        SaveManager.Save("c", 1);
        Assert.Equal(["a", "gone", "c"], SaveManager.GetAllKeys());
    }

    [Fact]
    public void AFailingTransactionInsideAnother_PutsBackItsOwnPartOnly_AndWhatWaitsForTheCommitRunsOnceAfterIt()
    {
        var order = new List<string>();

        SaveManager.Transaction(() =>
        {
            SaveManager.Save("outer", 1);
            try
            {
                SaveManager.Transaction(() =>
                {
                    // The inner failure must return outer to 1, the enclosing body's uncommitted
                    // value, and not to its absence before both.
                    SaveManager.Save("outer", 5);
                    SaveManager.Save("inner", 1);
                    SaveManager.AfterCommit(() => order.Add("inner's"));
                    throw new IOException("inner");
                });
            }
            catch (IOException)
            {
            }
            // Reading the file inside the callback shows that it runs once the commit is on disk:
            // it already finds 1.
            SaveManager.AfterCommit(() => order.Add($"outer's, stored {OnDisk("outer")[0]}"));
            order.Add("body ends");
        });

        Assert.Equal(["body ends", "outer's, stored outer=Int:1"], order);
        Assert.Equal(["inner=None", "outer=Int:1"], OnDisk("inner", "outer"));
        Assert.False(SaveManager.InTransaction);
    }
}
