/*
 * Runs the game headless on a store file that holds plain text instead of a database. The run must
 * still exit with 0, report the damage, and keep the old content under a new name.
 */
using Brelt.Engine.Storage;
using Brelt.Game.Tests.App;

namespace Brelt.Game.Tests.Saving;

public sealed class StartupStoreTests : IDisposable
{
    private readonly AppRun _app = new();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void TheGameStartsOnADamagedStore_MovesItAside_ReportsIt_AndStartsAFreshOne()
    {
        var db = Path.Combine(_app.DataDir, SqlitePreferenceStore.FileName);
        File.WriteAllText(db, "progress of an old version, or a disk that went bad");

        var run = _app.Run("--headless", "--frames", "2");

        Assert.True(run.Exit == 0, run.ToString());
        Assert.Contains(run.Errors, e => e.Contains($"'{db}' is damaged") && e.Contains("a fresh store was started"));
        var aside = Assert.Single(Directory.GetFiles(_app.DataDir, SqlitePreferenceStore.FileName + ".damaged-*"));
        Assert.Equal("progress of an old version, or a disk that went bad", File.ReadAllText(aside));
        // Opened after the run has ended: a null MovedAsidePath shows that the game left a
        // readable store behind, not a second damaged one.
        using var fresh = SqlitePreferenceStore.Open(db);
        Assert.True(fresh.IsPersistent);
        Assert.Null(fresh.MovedAsidePath);
    }
}
