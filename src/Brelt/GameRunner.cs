using Brelt.Engine;
using Brelt.Engine.Input;
using Brelt.Engine.SceneManagement;

namespace Brelt.App;

/// <summary>Builds the engine for a command line, runs the game and writes the report.</summary>
public sealed class GameRunner
{
    public const string EntrySceneName = "Entry";

    private readonly CommandLine _options;
    private readonly LogCapture _log;
    private readonly RunReport _report = new();

    public GameRunner(CommandLine options, LogCapture log)
    {
        _options = options;
        _log = log;
    }

    public RunReport Report => _report;

    /// <summary>Runs headless to the end and returns the exit code.</summary>
    public int RunHeadless()
    {
        var frameTime = _options.FixedDt ?? 1f / 60f;
        using var host = new HeadlessHost(frameTime, EngineOptionsFor(_options));
        var engine = host.Engine;
        RegisterBuild(engine);
        AttachInputScript(engine);
        engine.Start(_options.Scene ?? EntrySceneName);
        var frames = _options.Frames ?? 600;
        host.RunFrames(frames);
        return Finish(engine);
    }

    internal static EngineOptions EngineOptionsFor(CommandLine options) => new()
    {
        Version = typeof(GameRunner).Assembly.GetName().Version?.ToString(3) ?? "0.0.0",
        PersistentDataPath = options.DataDir is null ? null : Path.GetFullPath(options.DataDir),
        StartupAssemblies = [typeof(GameRunner).Assembly],
    };

    internal static void RegisterBuild(EngineHost engine)
    {
        engine.Scenes.AddToBuild(new CodeSceneSource(EntrySceneName, static _ => { }));
    }

    private void AttachInputScript(EngineHost engine)
    {
        if (_options.InputScript is null)
            return;
        var script = InputScript.Load(_options.InputScript);
        var time = engine.Time;
        engine.Input.AddBackend(new ScriptedInput(script, () => time.RealTimeSinceStart, () => time.FrameCount));
    }

    private int Finish(EngineHost engine)
    {
        _report.Frames = engine.Time.FrameCount;
        _report.SimulatedSeconds = Math.Round(engine.Time.UnscaledTimeExact, 6);
        engine.Shutdown();
        foreach (var e in _log.Errors)
            _report.Errors.Add(e.Context is null ? e.Message : $"{e.Message} (in {e.Context})");
        if (_options.Report is not null)
            _report.Write(_options.Report);
        return _options.Strict && _report.Errors.Count > 0 ? 1 : 0;
    }
}
