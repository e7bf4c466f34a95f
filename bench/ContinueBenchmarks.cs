using BenchmarkDotNet.Attributes;
using Brelt.Engine;
using Core.UI.Popups;
using EventSystem.Runtime.Core.Managers;
using Quillmoor.Core.Runtime.Levels;
using Quillmoor.Modules.Saving.Runtime;

namespace Brelt.Bench;

/// <summary>
/// The stored part of the win popup's continue over the shipped level list: the level number, the furthest index and
/// the index, one transaction committed to the preference store on disk before it returns. The level load that
/// follows a continue is left out (nothing listens to the restart), so the figure is the store's alone.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ContinueBenchmarks : IDisposable
{
    private static readonly Action StoreNextIndex = static () => SaveManager.Transaction(LevelManager.UnlockNextLevel);

    private string _folder = null!;
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "brelt-bench-continue-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(1f / 60f, new EngineOptions
        {
            DataPath = Path.Combine(AppContext.BaseDirectory, "assets"),
            PersistentDataPath = Path.Combine(_folder, "data"),
        });
        // What the game-state manager stores on the next-level event, without its restart.
        EventManager.Add(MainEnumEvent.NextLevel, StoreNextIndex);
        // Every key written once, so the runs measure a player who has played, not first writes.
        WinPopup.Continue(null);
    }

    [GlobalCleanup]
    public void Dispose()
    {
        EventManager.Remove(MainEnumEvent.NextLevel, StoreNextIndex);
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
        GC.SuppressFinalize(this);
    }

    [Benchmark(Description = "WinPopup.Continue: level number, furthest index and index in one transaction, stored")]
    public void Continue() => WinPopup.Continue(null);
}
