using BenchmarkDotNet.Attributes;
using Brelt.App;
using Brelt.Engine;

namespace Brelt.Bench;

/// <summary>
/// What a --watch run spends when a file of the level in play is saved: the frame that reads the level's template
/// and what it was built from again, copies it in place of the old level, initialises and starts it, and removes the
/// old one at its end; beside a frame of the level in play. Every shipped level, played as
/// `--level-template NAME --start-now --watch` plays it. Budget: 100 ms for the heaviest.
/// </summary>
[MemoryDiagnoser]
[WarmupCount(3)]
[IterationCount(15)]
[InvocationCount(4)]
public class LevelReloadBenchmarks : IDisposable
{
    private LogCapture _log = null!;
    private HeadlessHost _host = null!;
    private LevelSession _session = null!;
    private LiveReload _reload = null!;
    private string[] _changed = [];

    [ParamsSource(nameof(Levels))]
    public string Level { get; set; } = "";

    public static IEnumerable<string> Levels() => LevelFrameBenchmarks.Levels();

    [GlobalSetup]
    public void SetUp()
    {
        _log = Log.Capture();
        var options = new Brelt.App.CommandLine { Headless = true, LevelTemplate = Level, StartNow = true, Watch = true };
        _host = new HeadlessHost(1f / 60f, GameRunner.EngineOptionsFor(options));
        var runner = new GameRunner(options, _log);
        _session = runner.SetUp(_host.Engine) ?? throw new InvalidOperationException($"The level {Level} was not set up.");
        _reload = runner.Reloader ?? throw new InvalidOperationException("The run does not watch.");
        _changed = [Brelt.App.CommandLine.LevelTemplateFolder + Level];
        // Past the level's first seconds, which set things up as it plays.
        _host.RunFrames(240);
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _session.Dispose();
        _host.Dispose();
        _log.Dispose();
        GC.SuppressFinalize(this);
    }

    [Benchmark(Baseline = true, Description = "a frame of the level in play")]
    public void Frame() => _host.Step();

    [Benchmark(Description = "the frame that rebuilds the level from its saved file")]
    public void Rebuild()
    {
        if (!_reload.Rebuild(_changed))
            throw new InvalidOperationException($"{Level} was not rebuilt: {_reload.Error}");
        _host.Step();
    }
}
