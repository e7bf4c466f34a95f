using BenchmarkDotNet.Attributes;
using Brelt.Engine;
using Brelt.Engine.Assets;
using Brelt.Engine.SceneManagement;

namespace Brelt.Bench;

/// <summary>
/// Building a level from its shared parts against building the flat file it was written as before (kept under
/// Fixtures): from a fresh store (every file read from disk, as the first load of a level), and with the store warm
/// (parts and referenced assets parsed before, only the level read and built). FirstSlipper places the arm and the
/// dog's parts; FirstBite the rubber mouth, its bite, the Blobkin and the field kit.
/// </summary>
[MemoryDiagnoser]
public class PlacementBenchmarks : IDisposable
{
    [Params("FirstSlipper", "FirstBite")]
    public string Level { get; set; } = "FirstSlipper";

    private string OnParts => "Levels/" + Level;
    private string Flat => "Levels/" + Level + "Flat";

    private string _root = "";
    private HeadlessHost _host = null!;
    private ResourceStore _warm = null!;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "brelt-bench-parts-" + Guid.NewGuid().ToString("N"));
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        foreach (var file in Directory.EnumerateFiles(assets, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_root, Path.GetRelativePath(assets, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Fixtures", Level + "Flat.json"), Path.Combine(_root, Flat + ResourceStore.Extension));
        _host = new HeadlessHost(1f / 60f, new EngineOptions { DataPath = _root });
        _host.Engine.Scenes.AddToBuild(new CodeSceneSource("Bench", static _ => { }));
        _host.Engine.Start("Bench");
        _warm = new ResourceStore(_root);
        if (Count((SceneObject)_warm.LoadOrThrow(OnParts)!) != Count((SceneObject)_warm.LoadOrThrow(Flat)!))
            throw new InvalidOperationException("The level on parts and its flat copy differ in their objects.");
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
        GC.SuppressFinalize(this);
    }

    [Benchmark(Baseline = true, Description = "flat, fresh store")]
    public EngineObject FlatCold() => new ResourceStore(_root).LoadOrThrow(Flat)!;

    [Benchmark(Description = "on parts, fresh store")]
    public EngineObject PartsCold() => new ResourceStore(_root).LoadOrThrow(OnParts)!;

    [Benchmark(Description = "flat, warm store")]
    public EngineObject FlatWarm() => Rebuild(Flat);

    [Benchmark(Description = "on parts, warm store")]
    public EngineObject PartsWarm() => Rebuild(OnParts);

    private EngineObject Rebuild(string path)
    {
        _warm.Forget(path);
        return _warm.LoadOrThrow(path)!;
    }

    private static int Count(SceneObject obj)
    {
        var n = obj.Components.Count;
        for (var i = 0; i < obj.Transform.ChildCount; i++)
            n += Count(obj.Transform.GetChild(i).SceneObject);
        return n;
    }
}
