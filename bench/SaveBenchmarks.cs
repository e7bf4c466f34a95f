/*
 * Measures writes and cached reads of the save system against a real store in a temporary folder.
 * Setup creates the host before the first SaveManager call and opens a second, separate database
 * whose commits are also flushed. The benchmarks write through one or the other, and Dispose
 * closes both before it deletes the folder.
 */
using BenchmarkDotNet.Attributes;
using Brelt.Engine;
using Brelt.Engine.Storage;
using Quillmoor.Modules.Saving.Runtime;

namespace Brelt.Bench;

/// <summary>
/// Saving through the save manager into the preference store on disk (each save committed before it returns), and
/// reading a key back from memory. The store lives in a temporary folder on the same disk as the user's data.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SaveBenchmarks : IDisposable
{
    private const int Loads = 1000;

    private string _folder = null!;
    private HeadlessHost _host = null!;
    private SqlitePreferenceStore _flushing = null!;
    /// <summary>
    /// Raised before each write, so a save stores a value different from the one before it; the
    /// first writes 1 over the 0 from Setup.
    /// </summary>
    private int _value;
    private int _newKey;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "brelt-bench-save-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(1f / 60f, new EngineOptions { PersistentDataPath = Path.Combine(_folder, "data") });
        _flushing = SqlitePreferenceStore.Open(Path.Combine(_folder, "flushing.db"), flushEveryCommit: true);
        // Seeds the keys, so that SaveInt overwrites an existing entry and the loads find 250
        // instead of their default.
        SaveManager.Save("LevelIndexSaveKey", 0);
        SaveManager.Save("Currency.Coins", 250);
        _flushing.SetInt("LevelIndexSaveKey", 0);
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _flushing.Dispose();
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
        GC.SuppressFinalize(this);
    }

    [Benchmark(Baseline = true, Description = "SaveManager.Save<int>, a key saved before")]
    public void SaveInt() => SaveManager.Save("LevelIndexSaveKey", ++_value);

    /// <summary>
    /// The counter gives Bench.1, Bench.2 and so on, so no key repeats and the store grows during
    /// the run.
    /// </summary>
    [Benchmark(Description = "SaveManager.Save<int>, a new key (value and three index entries)")]
    public void SaveNewKey() => SaveManager.Save("Bench." + ++_newKey, 1);

    [Benchmark(Description = "store SetInt, each commit also flushed to the disk")]
    public void SetIntFlushed() => _flushing.SetInt("LevelIndexSaveKey", ++_value);

    [Benchmark(OperationsPerInvoke = Loads, Description = "SaveManager.Load<int>, a cached key")]
    public int LoadInt()
    {
        // A single load is too short to time well, so 1000 are run and the result is divided by
        // that count. Returning the sum, 250 * 1000 = 250000, keeps the loop from being optimised
        // away.
        var sum = 0;
        for (var i = 0; i < Loads; i++)
            sum += SaveManager.Load("Currency.Coins", 0);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Loads, Description = "SaveManager.Load<int> within a range, a cached key")]
    public int LoadIntInRange()
    {
        var sum = 0;
        // Made once outside the loop, so only its use is timed; 250 lies inside the range and
        // comes back unchanged.
        var range = StoredRange.ClampedTo(0, int.MaxValue);
        for (var i = 0; i < Loads; i++)
            sum += SaveManager.Load("Currency.Coins", 0, range);
        return sum;
    }
}
