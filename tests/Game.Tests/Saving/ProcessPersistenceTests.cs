/*
 * Runs the save code here and in child probe processes over one data folder, to show that values
 * and key index pass from one process to the next. Hosts and probes take turns on the folder, and
 * the final asserts read it through a fresh SaveHost. The folder belongs to the test, since a
 * SaveHost that is given one leaves it in place.
 */
using Brelt.Engine;
using Brelt.Engine.Storage;
using Quillmoor.Modules.Saving.Runtime;

namespace Brelt.Game.Tests.Saving;

/// <summary>Stored progress across processes: written by one and read by the next, and kept by one killed right after a save.</summary>
public sealed class ProcessPersistenceTests : IDisposable
{
    private readonly string _data = SaveHost.NewFolder();

    public void Dispose()
    {
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void AStoreWrittenByOneProcess_IsReadByTheNext_BothWays()
    {
        using (new SaveHost(dataDir: _data))
        {
            SaveManager.Save("first", 11);
            SaveManager.Save("gone", 1);
            SaveManager.DeleteKey("gone");
        }

        // The using block has closed this process's store by now, so the probe sees only what
        // reached the folder.
        var read = SaveProbeProcess.Run(_data, "load", "first");
        var saved = SaveProbeProcess.Run(_data, "save", "second", "22");

        Assert.Equal(["first=11", "keys=first"], read);
        Assert.Equal(["saved 22"], saved);
        using var host = new SaveHost(dataDir: _data);
        Assert.Equal(22, SaveManager.Load("second", 0));
        Assert.Equal(["first", "second"], SaveManager.GetAllKeys());
        // Deleting "gone" frees no slot: its index turns to -1 while ss.1 keeps the name, so
        // "second" gets slot 2 and the count is 3.
        Assert.Equal(
            ["first=Int:11", "second=Int:22", "ss i.first=Int:0", "ss i.gone=Int:-1", "ss i.second=Int:2", "ss.0=String:first", "ss.1=String:gone", "ss.2=String:second", "ss.keysCount=Int:3"],
            host.Entries());
    }

    [Fact]
    public void AProcessKilledRightAfterASave_LeavesTheSavedValueReadable_AndTheStoreWhole()
    {
        const int kills = 5;
        var reported = new List<string>();
        for (var i = 0; i < kills; i++)
            reported.Add(SaveProbeProcess.KillAfterSave(_data, "bump", "level"));

        using var log = Log.Capture();
        using var host = new SaveHost(dataDir: _data);

        // Each bump builds on the value left by the process killed before it, so five kills report
        // 1 to 5.
        Assert.Equal(Enumerable.Range(1, kills).Select(n => $"saved {n}"), reported);
        Assert.Equal(kills, SaveManager.Load("level", 0));
        Assert.Equal(["level=Int:5", "ss i.level=Int:0", "ss.0=String:level", "ss.keysCount=Int:1"], host.Entries());
        Assert.True(((SqlitePreferenceStore)host.Store).IsPersistent);
        Assert.Empty(log.Errors);
        Assert.DoesNotContain(Directory.GetFiles(_data), f => f.Contains(".damaged-"));
    }
}
