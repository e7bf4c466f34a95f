using BenchmarkDotNet.Attributes;
using Brelt.Engine;
using Brelt.Engine.Assets;
using Brelt.Engine.Audio;
using Brelt.Engine.Physics;
using Brelt.Engine.Routines;
using Brelt.Engine.Tweening;
using Brelt.Engine.UI;
using Main.Levels.Data;
using Quillmoor.Core.Runtime.Levels;
using Quillmoor.Core.Runtime.Levels.Generators;

namespace Brelt.Bench;

/// <summary>
/// Generating each shipped level from its template in the game scene, as the level manager does behind the splash:
/// the generator's operation is started with the template already loaded, and the one frame in which its load
/// completes copies the template, applies the level's extras and calls its Init. The frame of the game scene alone
/// is the baseline. Each iteration removes the level again (a frame of its own, not measured).
/// </summary>
[MemoryDiagnoser]
[WarmupCount(3)]
[IterationCount(20)]
[InvocationCount(1)]
public class LevelGenerationBenchmarks : IDisposable
{
    private HeadlessHost _host = null!;
    private TemplateLevelGenerator _generator = null!;
    private LevelDataBase _data = null!;
    private Driver _driver = null!;

    /// <summary>The shipped level data assets, by name.</summary>
    public static IEnumerable<string> Levels() =>
        Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "assets", "LevelData"), "*.json")
            .Select(static f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal);

    [ParamsSource(nameof(Levels))]
    public string Level = "";

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1f / 60f, new EngineOptions { DataPath = Path.Combine(AppContext.BaseDirectory, "assets") });
        var engine = _host.Engine;
        UiSystem.For(engine);
        PhysicsSystem.Install(engine);
        TweenSystem.For(engine);
        AudioSystem.For(engine);
        SceneBuildList.Register(engine.Scenes, engine.Assets);
        engine.Start("Game");
        _generator = engine.Scenes.FindFirst<TemplateLevelGenerator>() ?? throw new InvalidOperationException("The game scene has no template level generator.");
        _data = engine.Assets.Load<LevelDataBase>("LevelData/" + Level) ?? throw new InvalidOperationException($"No level data LevelData/{Level}.");
        if (_data is ResourceNameLevelData named && engine.Assets.Load<LevelBase>(TemplateLevelGenerator.ASSET_DIR + named.TemplateName) is null)
            throw new InvalidOperationException($"No level template for {Level}.");
        _driver = new SceneObject("Driver").AddComponent<Driver>();
        _host.RunFrames(3);
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _host.Dispose();
        GC.SuppressFinalize(this);
    }

    [IterationCleanup]
    public void RemoveLevel()
    {
        _driver.StartRoutine(_generator.CleanUp().Invoke());
        _host.Step();
    }

    [Benchmark(Baseline = true, Description = "a frame of the game scene")]
    public void Frame() => _host.Step();

    [Benchmark(Description = "the frame that generates the level")]
    public void Generate()
    {
        var handle = _driver.StartRoutine(_generator.Generate(_data).Invoke());
        _host.Step();
        if (handle.IsRunning || !EngineObject.Exists(_generator.CurrentLevel))
            throw new InvalidOperationException($"{Level} was not generated within the frame.");
    }

    private sealed class Driver : Behaviour
    {
    }
}
