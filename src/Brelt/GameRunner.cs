using System.Diagnostics.CodeAnalysis;
using Brelt.Engine;
using Brelt.Engine.Assets;
using Brelt.Engine.Audio;
using Brelt.Engine.Desktop;
using Brelt.Engine.Input;
using Brelt.Engine.Physics;
using Brelt.Engine.Rendering;
using Brelt.Engine.SceneManagement;
using Brelt.Engine.Timing;
using Brelt.Engine.Tweening;
using Brelt.Engine.UI;
using Main.Levels.Configuration;
using Quillmoor.Core.Runtime.Configs;
using Quillmoor.Meta.Runtime.Economic.Currencies;

namespace Brelt.App;

/// <summary>Builds the engine for a command line, runs the game and writes the report.</summary>
[SuppressMessage("Design", "CA1001", Justification = "The recording ends in Finish, which every run ends with; a task needs no release.")]
public sealed class GameRunner
{
    public const string EntrySceneName = "Entry";

    /// <summary>The scene levels are played in.</summary>
    public const string GameSceneName = "Game";

    private readonly CommandLine _options;
    private readonly LogCapture _log;
    private readonly RunReport _report = new();
    private StartupMarks? _marks;
    private Autoplay.PlayRecording? _recording;
    // The physics system made beside the start (see PrepareAhead), until the run's host installs it.
    private Task<PhysicsSystem>? _physicsAhead;

    public GameRunner(CommandLine options, LogCapture log)
    {
        _options = options;
        _log = log;
    }

    public RunReport Report => _report;

    /// <summary>The assets folder to run on; null for the one beside the binaries.</summary>
    internal string? AssetsPath { get; init; }

    /// <summary>The wall clock the run's host reads; the system's unless a test gives one it moves.</summary>
    internal TimeProvider WallClock { get; init; } = TimeProvider.System;

    /// <summary>Runs headless to the end and returns the exit code.</summary>
    public int RunHeadless()
    {
        if (_options.Screenshot is not null)
            Log.Warning("--screenshot needs the window; it is ignored with --headless.");
        PrepareAhead();
        var frameTime = _options.FixedDt ?? 1f / 60f;
        using var host = new HeadlessHost(frameTime, HostOptions());
        var engine = host.Engine;
        StartupTrace.Mark("engine host");
        using var run = Start(engine);
        var playsByItself = run is not null && (_options.Autoplay is not null || _options.StartNow);
        // Without --frames, a run that plays by itself stops once it is done, within a minute of game per level.
        // With --frames, --levels still ends the run when its levels come first: whichever limit is reached first.
        var stopWhenDone = run is not null
            && (_options.Frames is null ? playsByItself : _options.Levels is not null && _options.LevelTemplate is null);
        var limit = _options.Frames ?? (playsByItself ? (int)(60f * (_options.Levels ?? 1) / frameTime) : 600);
        var stepped = 0;
        for (; stepped < limit && !engine.App.IsQuitRequested && !(stopWhenDone && run!.Done); stepped++)
        {
            host.Step();
            _marks?.AfterFrame();
        }
        if (stopWhenDone)
        {
            // A little beyond the end, so the end shows; never past --frames.
            var tail = (int)(1f / frameTime);
            host.RunFrames(_options.Frames is { } frames ? Math.Min(tail, frames - stepped) : tail);
        }
        return Finish(engine, run);
    }

    /// <summary>Starts a --level-template run (see <see cref="Start"/>) and gives its session.</summary>
    internal LevelSession? SetUp(EngineHost engine) => Start(engine) as LevelSession;

    /// <summary>
    /// Installs the engine systems, loads the first scene and starts what the command line asks for: one level template
    /// (--level-template), a scene of its own (--scene), or the game's levels through the level manager.
    /// </summary>
    internal IPlayRun? Start(EngineHost engine)
    {
        if (_options.LevelTemplate is not null && _options.Level is not null)
            Log.Warning("--level is ignored with --level-template: the template is played alone.");
        if (_options.LevelTemplate is not null && _options.Levels is not null)
            Log.Warning("--levels is ignored with --level-template: the template is played once.");
        _marks = StartupMarks.For(engine);
        // Opened before anything runs, so a damaged store is moved aside and reported at start-up; beside the start,
        // as the first scenes need it only once their objects set themselves up.
        engine.OpenPreferencesAhead();
        InstallSystems(engine, _physicsAhead);
        _physicsAhead = null;
        StartupTrace.Mark("systems");
        RegisterBuild(engine);
        StartupTrace.Mark("build list");
        // While the engine still runs: a window's engine has stopped by the time the report is written.
        engine.App.Quitting += () => RecordCurrencies(engine);
        // A scene file outside the build list can still be opened by name.
        if (_options.Scene is { } scene && engine.Scenes.BuildIndexOf(scene) < 0)
            engine.Scenes.AddToBuild(new FileSceneSource(scene, engine.Assets));
        AttachInputScript(engine);
        if (_options.LevelTemplate is null)
        {
            var entry = RequireScene(engine, _options.Scene ?? EntrySceneName);
            if (_options.Scene is not null)
            {
                if (_options.Watch)
                    Log.Warning("--watch rebuilds the level in play; a --scene run plays none, so nothing is watched.");
                engine.Start(entry);
                return null;
            }
            LevelRun.Check(engine, _options.Level);
            StartupTrace.Mark("level list");
            var run = new LevelRun(engine, _report, _options.Level, _options.StartNow, _options.Autoplay, _options.Levels ?? (engine.App.HasWindow ? null : 1), _options.AutoplayOffset);
            StartupTrace.Mark("run set up");
            engine.Start(entry);
            run.Begin();
            WatchIfAsked(engine, run);
            return run;
        }
        if (_options.RecordSolution is { } record)
            _recording = new Autoplay.PlayRecording(engine, _report, record, _options.RecordOutcome);
        var first = RequireScene(engine, _options.Scene ?? GameSceneName);
        var session = new LevelSession(engine, _report, _options.LevelTemplate, _options.StartNow, _options.Autoplay, _options.AutoplayOffset);
        engine.Start(first);
        LoadInterfaceBeside(engine);
        session.Begin();
        _marks?.LevelBuilt();
        WatchIfAsked(engine, session);
        return session;
    }

    /// <summary>The reloader of a --watch run, once started; null otherwise.</summary>
    internal LiveReload? Reloader { get; private set; }

    private void WatchIfAsked(EngineHost engine, IPlayRun run)
    {
        if (_options.Watch)
            Reloader = LiveReload.Install(engine, run, _report);
    }

    /// <summary>
    /// For a level template played alone: the interface scene of the level list (sound, the game screen and its
    /// popups, pause) is added beside the first scene, without its popup graph. Nothing is added when the assets have
    /// no level list or it names no interface scene of the build list.
    /// </summary>
    private static void LoadInterfaceBeside(EngineHost engine)
    {
        if (!HasConfig<LevelsConfig>(engine))
            return;
        var name = LevelsConfig.Instance.UIScene;
        if (name == "" || engine.Scenes.BuildIndexOf(name) < 0 || engine.Scenes.GetLoadedByName(name) is not null)
            return;
        var active = engine.Scenes.ActiveScene;
        var ui = engine.Scenes.LoadScene(name, LoadSceneMode.Additive);
        LevelRun.DisableGraphs(ui);
        engine.Scenes.SetActiveScene(active);
    }

    /// <summary>The scenes the build list must hold: the one the game starts in and the one levels are played in.</summary>
    internal static readonly string[] RequiredScenes = [EntrySceneName, GameSceneName];

    /// <summary>The first scene of the run, which must be in the build list: a start-up error naming the list otherwise.</summary>
    private static string RequireScene(EngineHost engine, string name)
    {
        if (engine.Scenes.BuildIndexOf(name) >= 0)
            return name;
        var role = name switch
        {
            EntrySceneName => ", the scene the game starts in",
            GameSceneName => ", the scene levels are played in",
            _ => "",
        };
        throw new AssetLoadException(ResourceStore.FileName(SceneBuildList.AssetPath), "", "scenes", $"the build list has no scene '{name}'{role}");
    }

    /// <summary>The engine systems every run has, in the order their phases run.</summary>
    internal static void InstallSystems(EngineHost engine, Task<PhysicsSystem>? physicsAhead = null)
    {
        UiSystem.For(engine);
        PhysicsSystem.Install(engine, physicsAhead);
        TweenSystem.For(engine);
        AudioSystem.For(engine);
    }

    /// <summary>
    /// Runs in a window until it is closed, the game quits or --frames is reached, and returns the exit code.
    /// Throws <see cref="DesktopUnavailableException"/> when no window can be opened here.
    /// </summary>
    public int RunDesktop()
    {
        PrepareAhead();
        var desktop = new DesktopHost(new DesktopOptions
        {
            MaxFrames = _options.Frames,
            ScreenshotPath = _options.Screenshot,
            ScreenshotFrame = _options.ScreenshotAt ?? 60,
            AntiAliasing = _options.Msaa,
        });
        EngineHost? ran = null;
        IPlayRun? run = null;
        desktop.Run(HostOptions(), engine =>
        {
            ran = engine;
            run = Start(engine);
        }, _ =>
        {
            // Each frame counts for the level last started, up to the next one's start.
            if (_report.Levels.List is { Count: > 0 } levels)
                (levels[^1].Work ??= new FrameWorkStats()).Add(desktop.LastFrameWorkMs);
            _marks?.AfterFrame();
        });
        _report.FrameWorkMs = RunReport.FrameWork.Of(desktop.FrameWork);
        foreach (var level in _report.Levels.List)
            level.FrameWorkMs = level.Work is { } work ? RunReport.FrameWork.Of(work) : null;
        _report.Window = new RunReport.WindowInfo
        {
            AntiAliasing = AntiAliasingSetting.Name(desktop.AntiAliasing),
            Multisampling = desktop.Multisampling,
            Renderer = desktop.Renderer,
        };
        var code = Finish(ran!, run);
        run?.Dispose();
        if (_options.Screenshot is not null && !File.Exists(Path.GetFullPath(_options.Screenshot)))
        {
            Console.Error.WriteLine($"No screenshot was saved: the run ended before frame {_options.ScreenshotAt ?? 60}.");
            return 1;
        }
        return code;
    }

    private EngineOptions HostOptions() => EngineOptionsFor(_options, AssetsPath) with { WallClock = WallClock };

    /// <summary>
    /// What the start needs that depends on nothing of it is made on threads of its own while the start goes on (in a
    /// window, while the window opens): the index of the type names assets give, and the physics world.
    /// </summary>
    private void PrepareAhead()
    {
        ResourceStore.IndexTypesAhead();
        _physicsAhead = PhysicsSystem.PrepareAhead();
    }

    internal static EngineOptions EngineOptionsFor(CommandLine options, string? assetsPath = null) => new()
    {
        DataPath = assetsPath ?? (options.Assets is null ? null : Path.GetFullPath(options.Assets)),
        Version = typeof(GameRunner).Assembly.GetName().Version?.ToString(3) ?? "0.0.0",
        PersistentDataPath = options.DataDir is null ? null : Path.GetFullPath(options.DataDir),
        StartupAssemblies = [typeof(GameRunner).Assembly, typeof(LevelsConfig).Assembly],
    };

    /// <summary>The build list of Scenes/Build.json; without that file, an empty code-built entry scene.</summary>
    internal static void RegisterBuild(EngineHost engine)
    {
        if (!SceneBuildList.Register(engine.Scenes, engine.Assets))
            engine.Scenes.AddToBuild(new CodeSceneSource(EntrySceneName, static _ => { }));
    }

    /// <summary>Loads every asset, writes one line per problem and a summary line; non-zero when a problem was found.</summary>
    public int ValidateAssets(TextWriter output)
    {
        using var host = new HeadlessHost(1f / 60f, HostOptions());
        var result = AssetValidator.Run(host.Engine.Assets, RequiredScenes);
        var levels = Autoplay.LevelSolutionValidator.Run(host.Engine.Assets);
        foreach (var problem in result.Problems.Concat(levels))
            output.WriteLine(problem);
        output.WriteLine($"{result.AssetCount} assets, {result.Problems.Count + levels.Count} problems");
        return result.Ok && levels.Count == 0 ? 0 : 1;
    }

    private void AttachInputScript(EngineHost engine)
    {
        if (_options.InputScript is null)
            return;
        var script = InputScript.Load(_options.InputScript);
        var time = engine.Time;
        engine.Input.AddBackend(new ScriptedInput(script, () => time.RealTimeSinceStart, () => time.FrameCount));
    }

    /// <summary>
    /// Shuts the engine down, writes the report and gives the exit code: non-zero when an asset failed to load (the
    /// game ran on without it), when autoplay did not reach the outcome it played for, when a play to record was not
    /// written, or with --strict when an error was logged.
    /// </summary>
    private int Finish(EngineHost engine, IPlayRun? run)
    {
        StartupTrace.Print(Console.Error);
        _report.Frames = engine.Time.FrameCount;
        _report.SimulatedSeconds = Math.Round(engine.Time.UnscaledTimeExact, 6);
        foreach (var sent in engine.Devices.Events.Entries)
            _report.Analytics.Add(new RunReport.AnalyticsEntry { Kind = sent.Kind, Id = sent.Id });
        engine.Shutdown();
        var failed = false;
        if (engine.Assets.FailedFiles is { Count: > 0 } broken)
        {
            Log.Error($"The run went on without assets that failed to load: {string.Join(", ", broken)}.");
            failed = true;
        }
        if (_options.Autoplay is { } wanted && AutoplayMiss(wanted, run) is { } miss)
        {
            Log.Error(miss);
            failed = true;
        }
        if (_recording is not null)
        {
            _recording.Dispose();
            if (_recording.Miss is { } notWritten)
            {
                Log.Error(notWritten);
                failed = true;
            }
        }
        foreach (var e in _log.Errors)
            _report.Errors.Add(e.Context is null ? e.Message : $"{e.Message} (in {e.Context})");
        if (_options.Report is not null)
            _report.Write(_options.Report);
        return failed || (_options.Strict && _report.Errors.Count > 0) ? 1 : 0;
    }

    /// <summary>The balances of the game's currencies as the run leaves them; an assets folder without a currency list has none.</summary>
    private void RecordCurrencies(EngineHost engine)
    {
        if (!HasConfig<CurrencyConfig>(engine))
            return;
        try
        {
            foreach (var currency in CurrencyConfig.Instance.UsedInGame)
                if (currency is not null)
                    _report.Currencies[currency.Name] = currency.Count;
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    /// <summary>The assets hold the configuration asset of <typeparamref name="T"/> (an assets folder of a tool or a test may not).</summary>
    private static bool HasConfig<T>(EngineHost engine) where T : ObjectConfig =>
        engine.Assets.Exists(ObjectConfigFactory.Directory + typeof(T).Name);

    /// <summary>Why an autoplay run failed its check, or null when the levels ended as the player played for.</summary>
    private static string? AutoplayMiss(string wanted, IPlayRun? run) =>
        run is null ? $"--autoplay {wanted}: no level was played (--scene runs play no level)." : run.Miss(wanted);
}
