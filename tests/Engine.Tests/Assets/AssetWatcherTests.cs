/*
 * Checks the two halves of reloading changed assets: AssetWatcher notices that files changed and
 * waits until they keep still, and the store forgets what was built from them so that the next
 * load reads them again. The watcher takes its time as an argument to Poll, so the tests run on a
 * made-up clock at 60 frames a second without waiting.
 */
using Brelt.Engine.Assets;

namespace Brelt.Engine.Tests.Assets;

public sealed class AssetWatcherTests : IDisposable
{
    private readonly AssetFixture _assets = new();

    public AssetWatcherTests()
    {
        // A refers to B and B to C, while D stands alone: a change of C must reach A through B and
        // leave D untouched.
        _assets.Write("Data/A", """{ "$type": "ProbeAsset", "Count": 1, "Next": { "$asset": "Data/B" } }""");
        _assets.Write("Data/B", """{ "$type": "ProbeAsset", "Count": 2, "Next": { "$asset": "Data/C" } }""");
        _assets.Write("Data/C", """{ "$type": "ProbeAsset", "Count": 3 }""");
        _assets.Write("Data/D", """{ "$type": "ProbeAsset", "Count": 4 }""");
    }

    public void Dispose() => _assets.Dispose();

    private void Save(string path, string json)
    {
        var file = Path.Combine(_assets.Root, path + ".json");
        var before = File.GetLastWriteTimeUtc(file);
        File.WriteAllText(file, json);
        // Two writes in quick succession can get the same file time, which would hide the second.
        // Moving the time 10 ms on makes each save visible.
        if (File.GetLastWriteTimeUtc(file) <= before)
            File.SetLastWriteTimeUtc(file, before.AddMilliseconds(10));
    }

    public static TheoryData<double[], bool> Saves => new()
    {
        // One save.
        { [0.5], false },
        // Saves in steps keep the report back until the last has kept still.
        { [0.5, 0.7, 0.9, 1.1], false },
        // A file taken away (a save by rename, half done) is a change too.
        { [0.5], true },
    };

    [Theory]
    [MemberData(nameof(Saves))]
    public void AChange_IsReportedOnceTheFilesKeepStill(double[] saves, bool delete)
    {
        var watcher = new AssetWatcher(_assets.Store);
        watcher.WatchOnly(["Data/C", "Data/D"]);
        // NaN stands for "not reported yet" and ends the loop below once replaced. Frames 0 to 180
        // cover three seconds.
        var reported = double.NaN;
        var next = 0;
        for (var frame = 0; frame <= 180 && double.IsNaN(reported); frame++)
        {
            var now = frame / 60.0;
            // The small tolerance keeps a save due at 0.7 on frame 42 even if 42 / 60 rounds to
            // just below it.
            while (next < saves.Length && saves[next] <= now + 1e-9)
            {
                if (delete)
                    File.Delete(Path.Combine(_assets.Root, "Data/C.json"));
                else
                    Save("Data/C", $$"""{ "$type": "ProbeAsset", "Count": {{30 + next}} }""");
                next++;
            }
            if (watcher.Poll(now))
                reported = now;
        }

        // Seen at the next poll, reported at the first poll once it kept still.
        var still = saves[^1] + AssetWatcher.QuietSeconds;
        // Counted from the last save: one poll interval to see it, the quiet time, another
        // interval to report it, and one frame of rounding. A report after an earlier save would
        // fall below the lower bound.
        Assert.InRange(reported, still, still + 2 * AssetWatcher.PollSeconds + 1 / 60.0);
        Assert.Equal(["Data/C"], watcher.TakeChanges());
        Assert.False(watcher.Poll(reported + 1));
    }

    [Fact]
    public void PollingFilesThatDoNotChange_AllocatesNothing()
    {
        var watcher = new AssetWatcher(_assets.Store);
        watcher.WatchOnly(["Data/A", "Data/B", "Data/C", "Data/D"]);
        // The first poll is left out of the measurement, so that what it sets up is not counted.
        watcher.Poll(0);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 1; frame <= 600; frame++)
            watcher.Poll(frame / 60.0);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void ForgettingAChangedFile_ForgetsWhatWasBuiltFromIt_AndNothingElse()
    {
        var store = _assets.Store;
        var a = store.Load<ProbeAsset>("Data/A")!;
        var d = store.Load<ProbeAsset>("Data/D")!;
        Assert.Equal(["Data/A", "Data/B", "Data/C"], store.DependenciesOf("Data/A").Order(StringComparer.Ordinal));

        Save("Data/C", """{ "$type": "ProbeAsset", "Count": 33 }""");
        var forgotten = store.ForgetDependents(["Data/C"]);

        // The changed path itself is in the list, along with those that reach it directly or
        // through others.
        Assert.Equal(["Data/A", "Data/B", "Data/C"], forgotten);
        Assert.Same(d, store.Load<ProbeAsset>("Data/D"));
        var again = store.Load<ProbeAsset>("Data/A")!;
        Assert.NotSame(a, again);
        // Follows A to B to C: 33 shows that the whole chain was built anew, not only A.
        Assert.Equal(33, again.Next!.Next!.Count);
    }
}
