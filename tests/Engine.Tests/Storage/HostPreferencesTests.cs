/*
 * Checks how a headless host picks, opens and closes the store behind the static Preferences
 * calls. With a data folder the store is a SQLite file, without one it lives in memory, and a
 * store handed in through the options is used as given. The tests let the host's using block end
 * before they check what shutdown did, since that is the moment a store of the host's own is
 * closed and its log folded in.
 */
using Brelt.Engine.Storage;

namespace Brelt.Engine.Tests.Storage;

public sealed class HostPreferencesTests
{
    [Fact]
    public void AHostWithADataFolder_KeepsPreferencesInItsDatabase_OpenedOnFirstUse_ClosedAtShutdown()
    {
        using var folder = new TempFolder();
        var data = folder["data"];
        using (var host = new HeadlessHost(1f / 60f, new EngineOptions { PersistentDataPath = data }))
        {
            // Starting the host alone must leave the disk untouched; the folder appears with the
            // first write.
            Assert.False(Directory.Exists(data));
            Preferences.SetInt("level", 4);
            Assert.True(File.Exists(Path.Combine(data, SqlitePreferenceStore.FileName)));
        }

        // Closed: the write-ahead log was folded into the database and removed.
        Assert.False(File.Exists(Path.Combine(data, SqlitePreferenceStore.FileName + "-wal")));
        using var reopened = SqlitePreferenceStore.OpenIn(data);
        Assert.Equal(4, reopened.GetInt("level"));
    }

    [Fact]
    public void AStoreOpenedAhead_IsTheOneTheGameUses_AndIsClosedAtShutdown_EvenWhenNothingUsedIt()
    {
        using var folder = new TempFolder();
        var data = folder["data"];
        using (var host = new HeadlessHost(1f / 60f, new EngineOptions { PersistentDataPath = data }))
        {
            host.Engine.OpenPreferencesAhead();
            // A repeated call must not get in the way of the store that the first one opened.
            host.Engine.OpenPreferencesAhead();
            Preferences.SetInt("level", 5);
            Assert.IsType<SqlitePreferenceStore>(host.Engine.Preferences);
        }
        // This run writes nothing, so the 5 read at the end comes from the first host, and a
        // missing log shows that an unused store is closed too.
        using (var host = new HeadlessHost(1f / 60f, new EngineOptions { PersistentDataPath = data }))
            host.Engine.OpenPreferencesAhead();

        // Both hosts closed their store: its log was folded in, and the file opens with what was written.
        Assert.False(File.Exists(Path.Combine(data, SqlitePreferenceStore.FileName + "-wal")));
        using var reopened = SqlitePreferenceStore.OpenIn(data);
        Assert.Equal(5, reopened.GetInt("level"));
    }

    [Fact]
    public void AHostWithoutADataFolder_KeepsPreferencesInMemory_AndAGivenStoreStaysTheCallers()
    {
        using (var host = new HeadlessHost())
            Assert.IsType<MemoryPreferenceStore>(host.Engine.Preferences);

        using var folder = new TempFolder();
        var given = SqlitePreferenceStore.OpenIn(folder.Path);
        using (var host = new HeadlessHost(1f / 60f, new EngineOptions { Preferences = given }))
            Preferences.SetInt("k", 1);
        // The host is gone by now; had its shutdown closed the caller's store, this write would
        // throw ObjectDisposedException.
        given.SetInt("k", 2);

        Assert.Equal(2, given.GetInt("k"));
        given.Dispose();
    }
}
