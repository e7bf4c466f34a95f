using System.Reflection;
using Brelt.Engine.Assets;
using Brelt.Engine.Input;
using Brelt.Engine.Platform;
using Brelt.Engine.Routines;
using Brelt.Engine.SceneManagement;
using Brelt.Engine.Storage;
using Brelt.Engine.Timing;

namespace Brelt.Engine;

public sealed record EngineOptions
{
    public string Version { get; init; } = "0.0.0";

    /// <summary>The application's data folder; default: "assets" beside the binaries.</summary>
    public string? DataPath { get; init; }

    /// <summary>The persistent data folder; default: the user's data folder for the game.</summary>
    public string? PersistentDataPath { get; init; }

    /// <summary>
    /// The device preference store; the caller keeps ownership. When none is given, the host opens the database in
    /// <see cref="PersistentDataPath"/> if that was given, and otherwise keeps preferences in memory, so a test or a
    /// tool that names no data folder never writes into the user's.
    /// </summary>
    public IPreferenceStore? Preferences { get; init; }

    /// <summary>
    /// The device's wall clock (the daily reward, the time of logged platform events); default: the system's.
    /// Tests give one they move.
    /// </summary>
    public TimeProvider WallClock { get; init; } = TimeProvider.System;

    /// <summary>Assemblies searched for <see cref="EngineStartupAttribute"/> methods.</summary>
    public IReadOnlyList<Assembly> StartupAssemblies { get; init; } = [];
}

/// <summary>
/// The engine instance: scenes, clocks, input, routines, application services and the plugged-in systems,
/// and the frame loop that drives them (see <see cref="EngineSystem"/> for the phase order). One host runs at a
/// time; the static facades (<see cref="Clock"/>, <see cref="Controls"/>, <see cref="Scenes"/>, <see cref="App"/>) read it.
/// </summary>
public sealed class EngineHost : IDisposable
{
    private static EngineHost? _current;
    // Replaced, never changed in place: a system attached from inside a phase (a tween started in a contact
    // call) must not break the loops over the systems that are running.
    private List<EngineSystem> _systems = new();
    private readonly IReadOnlyList<Assembly> _startupAssemblies;
    private List<(MethodInfo Method, StartupStage Stage)>? _startupHooks;
    private FixedStepper _stepper = new(8);
    private bool _shutDown;
    private readonly Func<IPreferenceStore> _openPreferences;
    private readonly bool _ownsPreferences;
    private IPreferenceStore? _preferences;
    private Task<IPreferenceStore>? _openingPreferences;
    private DeviceServices? _devices;
    private readonly bool _hasDataFolder;

    public EngineHost(IPlatform platform, EngineOptions? options = null)
    {
        if (_current is not null)
            throw new InvalidOperationException("An engine host is already running; dispose it first.");
        options ??= new EngineOptions();
        Platform = platform;
        Time = new TimeState(() => platform.RealTimeSeconds);
        WallClock = options.WallClock ?? throw new ArgumentException("The wall clock must not be null.", nameof(options));
        Input = new InputState();
        Scenes = new SceneManagerCore();
        Routines = new RoutineRunner(Time);
        App = new AppState(platform, options.Version,
            options.DataPath ?? Path.Combine(AppContext.BaseDirectory, "assets"),
            options.PersistentDataPath ?? DefaultPersistentPath());
        Assets = new ResourceStore(App.DataPath);
        _startupAssemblies = options.StartupAssemblies;
        _hasDataFolder = options.PersistentDataPath is not null;
        _ownsPreferences = options.Preferences is null;
        _openPreferences = options switch
        {
            { Preferences: { } given } => () => given,
            { PersistentDataPath: { } folder } => () => SqlitePreferenceStore.OpenIn(folder, WallClock),
            _ => static () => new MemoryPreferenceStore(),
        };
        RunScope.ResetDetached();
        _current = this;
    }

    public static EngineHost Current => _current ?? throw new InvalidOperationException("No engine host is running.");

    public static EngineHost? CurrentOrNull => _current;

    public IPlatform Platform { get; }

    public TimeState Time { get; }

    /// <summary>The device's wall clock (see <see cref="EngineOptions.WallClock"/>).</summary>
    public TimeProvider WallClock { get; }

    public InputState Input { get; }

    public SceneManagerCore Scenes { get; }

    public RoutineRunner Routines { get; }

    public AppState App { get; }

    /// <summary>The resource store over <see cref="AppState.DataPath"/>.</summary>
    public ResourceStore Assets { get; }

    /// <summary>
    /// The device preference store (see <see cref="EngineOptions.Preferences"/>), opened on first use and closed when
    /// the host shuts down. Reads come from memory; every write is stored before the call returns, unless the database
    /// cannot take it within a few milliseconds (see <see cref="SqlitePreferenceStore"/>).
    /// </summary>
    public IPreferenceStore Preferences => _preferences ??= TakePreferences();

    /// <summary>
    /// Starts opening the preference store on a thread of its own, so that the start goes on beside it (a database
    /// file and its native library take a while); <see cref="Preferences"/> waits for it where it is first used.
    /// </summary>
    public void OpenPreferencesAhead()
    {
        if (_preferences is null && _openingPreferences is null)
            _openingPreferences = Task.Factory.StartNew(_openPreferences, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    private IPreferenceStore TakePreferences()
    {
        if (_openingPreferences is not { } opening)
            return _openPreferences();
        _openingPreferences = null;
        if (!opening.IsCompleted && StartupTrace.Enabled)
        {
            opening.Wait();
            StartupTrace.Mark("waited for the store");
        }
        return opening.GetAwaiter().GetResult();
    }

    /// <summary>The state the game keeps for this run (see <see cref="RunScope"/>); dropped when the host shuts down.</summary>
    public RunScope Run { get; } = new();

    /// <summary>The vibrator, haptics and other device services, made on first use (see <see cref="DeviceServices"/>).</summary>
    public DeviceServices Devices => _devices ??= new DeviceServices(this, _hasDataFolder);

    internal CallRegistry Calls { get; } = new();

    internal Destroyer Destroyer { get; } = new();

    /// <summary>Physics steps run in the last frame.</summary>
    public int LastPhysicsSteps { get; private set; }

    public IReadOnlyList<EngineSystem> Systems => _systems;

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        if (system.Host is not null)
            throw new InvalidOperationException($"{system.GetType().Name} is already attached to a host.");
        system.Host = this;
        _systems = new List<EngineSystem>(_systems) { system };
        system.OnAttached();
        return system;
    }

    /// <summary>
    /// The attached system of type <typeparamref name="T"/>, or null. Once found it is kept in the run scope, so the
    /// lookups of every frame are an array read and the next host finds its own.
    /// </summary>
    public T? GetSystem<T>() where T : EngineSystem
    {
        var found = Run.Get<Found<T>>();
        if (found.System is { } kept)
            return kept;
        foreach (var s in _systems)
            if (s is T t)
                return found.System = t;
        return null;
    }

    private sealed class Found<T> where T : EngineSystem
    {
        public T? System;
    }

    /// <summary>Runs the start-up hooks around loading the entry scene (by name, from the build list).</summary>
    public Scene Start(string entryScene)
    {
        RunStartupHooks(StartupStage.BeforeFirstScene);
        StartupTrace.Mark("start-up hooks before the first scene");
        var scene = Scenes.LoadScene(entryScene);
        RunStartupHooks(StartupStage.AfterFirstScene);
        StartupTrace.Mark("start-up hooks after the first scene");
        return scene;
    }

    /// <summary>Runs the start-up hooks of <paramref name="stage"/>; the hooks of every stage are found at the first call.</summary>
    public void RunStartupHooks(StartupStage stage)
    {
        if (_startupHooks is null)
        {
            _startupHooks = StartupHooks.Find(_startupAssemblies);
            StartupTrace.Mark("start-up hooks found");
        }
        foreach (var (method, hookStage) in _startupHooks)
        {
            if (hookStage != stage)
                continue;
            if (method.GetParameters().Length != 0)
            {
                Log.Error($"Start-up hook {method.DeclaringType?.Name}.{method.Name} must take no parameters.");
                continue;
            }
            try
            {
                method.Invoke(null, null);
            }
            catch (TargetInvocationException ex)
            {
                Log.Exception(ex.InnerException ?? ex);
            }
        }
    }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds through every phase.</summary>
    public void RunFrame(float unscaledDelta)
    {
        Time.BeginFrame(unscaledDelta);

        Input.BeginFrame();
        foreach (var s in _systems)
            s.OnPointerEvents();

        Scenes.ProcessOperations();
        Assets.ProcessRequests();

        var steps = _stepper.Advance(Time.DeltaTime, Time.FixedDeltaTime);
        LastPhysicsSteps = steps;
        for (var i = 0; i < steps; i++)
        {
            Time.InPhysicsStep = true;
            try
            {
                Calls.RunPhysicsStep();
                foreach (var s in _systems)
                    s.OnPhysicsStep(Time.FixedDeltaTime);
            }
            finally
            {
                Time.InPhysicsStep = false;
            }
        }

        Calls.RunFirstFrames();
        Calls.RunFrame();
        Routines.Advance();

        Destroyer.AdvanceTimed(Time.ScaledTimeExact);
        foreach (var s in _systems)
            s.OnAfterRoutines();
        foreach (var s in _systems)
            s.OnAnimate();

        Calls.RunLateFrame();
        foreach (var s in _systems)
            s.OnAfterLateFrame();

        Destroyer.Flush();
    }

    /// <summary>Draws the frame through the systems that draw (windowed hosts).</summary>
    public void Draw()
    {
        foreach (var s in _systems)
            s.OnDraw();
    }

    /// <summary>Raises the quit notification, tears every scene down with its calls and frees the host.</summary>
    public void Shutdown()
    {
        if (_shutDown)
            return;
        _shutDown = true;
        try
        {
            App.NotifyQuitting();
            for (var i = Scenes.LoadedCount - 1; i >= 0; i--)
            {
                var roots = new List<SceneObject>(Scenes.GetLoaded(i).RootObjects);
                foreach (var root in roots)
                    root.DestroyNow();
            }
            foreach (var root in new List<SceneObject>(Scenes.Persistent.RootObjects))
                root.DestroyNow();
            foreach (var s in _systems)
            {
                try
                {
                    s.OnShutdown();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex);
                }
            }
        }
        finally
        {
            // Last: the quit notification and the teardown above may still store progress. A store still opening is
            // waited for, so that it is closed too.
            if (_ownsPreferences && (_openingPreferences is null ? _preferences : Preferences) is IDisposable store)
                store.Dispose();
            Run.Dispose();
            if (ReferenceEquals(_current, this))
            {
                _current = null;
                RunScope.ResetDetached();
            }
        }
    }

    public void Dispose() => Shutdown();

    /// <summary>The user's data folder for the game: the persistent data folder when none is given.</summary>
    public static string DefaultPersistentPath()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "Brelt");
    }
}
