/*
 * Static entry points that let game code reach the running engine without holding a reference to
 * it. Nothing is stored here: each access looks up EngineHost.Current again and forwards to that
 * host's clocks, input, scenes or application state, so values set through these members belong to
 * that host and a later host starts with its own. With no host running, the lookup throws
 * InvalidOperationException. Calls made during shutdown still work, because the host stays current
 * until its scenes and systems are torn down.
 */
using System.Numerics;
using Brelt.Engine.Input;
using Brelt.Engine.SceneManagement;

namespace Brelt.Engine;

/// <summary>The running host's clocks. See <see cref="Timing.TimeState"/>.</summary>
public static class Clock
{
    public static float DeltaTime => EngineHost.Current.Time.DeltaTime;
    public static float UnscaledDeltaTime => EngineHost.Current.Time.UnscaledDeltaTime;
    /// <summary>
    /// A float, so its steps widen as it grows: from 131072 seconds (about 36 hours) neighbouring
    /// values are 1/64 second apart. Timed destruction compares the double ScaledTimeExact instead.
    /// </summary>
    public static float Time => EngineHost.Current.Time.Time;
    public static float UnscaledTime => EngineHost.Current.Time.UnscaledTime;
    public static double RealTimeSinceStart => EngineHost.Current.Time.RealTimeSinceStart;
    public static int FrameCount => EngineHost.Current.Time.FrameCount;

    /// <summary>The running host's wall clock: the device's date and time, which the player may set back or forward.</summary>
    public static TimeProvider WallClock => EngineHost.Current.WallClock;
    public static float FixedDeltaTime
    {
        // The host works out a frame's number of physics steps once, before the first of them. A
        // value set inside a step therefore leaves that number as it was, though systems receive
        // the new value from their next OnPhysicsStep on.
        get => EngineHost.Current.Time.FixedDeltaTime;
        set => EngineHost.Current.Time.FixedDeltaTime = value;
    }

    /// <summary>The scale the clocks run at; setting it sets <see cref="BaseTimeScale"/>.</summary>
    public static float TimeScale
    {
        get => EngineHost.Current.Time.TimeScale;
        set => EngineHost.Current.Time.TimeScale = value;
    }

    /// <summary>The scale play asks for (1, or slow motion), before the holds of a pause or a hit pause.</summary>
    public static float BaseTimeScale
    {
        get => EngineHost.Current.Time.BaseTimeScale;
        set => EngineHost.Current.Time.BaseTimeScale = value;
    }

    public static int TargetFrameRate
    {
        get => EngineHost.Current.Time.TargetFrameRate;
        set => EngineHost.Current.Time.TargetFrameRate = value;
    }
}

/// <summary>The running host's input. See <see cref="InputState"/>.</summary>
public static class Controls
{
    public static Vector2 PointerPosition => EngineHost.Current.Input.PointerPosition;
    /// <summary>
    /// The host begins input once per frame, but a frame may run no physics step or several. Read
    /// presses in per-frame calls: two steps in one frame see the same press, and a frame without
    /// steps shows it to none.
    /// </summary>
    public static bool GetPointerDown(int button = 0) => EngineHost.Current.Input.GetPointerDown(button);
    public static bool GetPointerUp(int button = 0) => EngineHost.Current.Input.GetPointerUp(button);
    public static bool GetPointer(int button = 0) => EngineHost.Current.Input.GetPointer(button);
    public static PointerEdges GetPointerEdges(int button = 0) => EngineHost.Current.Input.GetPointerEdges(button);
    public static bool GetKey(Key key) => EngineHost.Current.Input.GetKey(key);
    public static bool GetKeyDown(Key key) => EngineHost.Current.Input.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => EngineHost.Current.Input.GetKeyUp(key);
    public static bool ShiftHeld => EngineHost.Current.Input.ShiftHeld;
    public static bool GetButton(string name) => EngineHost.Current.Input.GetButton(name);
    public static bool GetButtonDown(string name) => EngineHost.Current.Input.GetButtonDown(name);
    public static bool GetButtonUp(string name) => EngineHost.Current.Input.GetButtonUp(name);
}

/// <summary>The running host's scenes. See <see cref="SceneManagerCore"/>.</summary>
public static class Scenes
{
    /// <summary>
    /// Looked up on each use rather than kept in a static field, which would go on pointing at the
    /// scenes of a host already shut down.
    /// </summary>
    private static SceneManagerCore M => EngineHost.Current.Scenes;

    public static Scene ActiveScene => M.ActiveScene;
    public static int LoadedCount => M.LoadedCount;
    public static int BuildCount => M.BuildCount;
    public static Scene GetLoaded(int index) => M.GetLoaded(index);
    public static Scene? GetLoadedByName(string name) => M.GetLoadedByName(name);
    public static bool SetActiveScene(Scene scene) => M.SetActiveScene(scene);
    public static Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => M.LoadScene(name, mode);
    public static Scene LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => M.LoadScene(buildIndex, mode);
    /// <summary>
    /// The host processes scene operations once per frame, after the pointer events and before the
    /// physics steps, so they depend on RunFrame being called.
    /// </summary>
    public static SceneOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => M.LoadSceneAsync(name, mode);
    public static SceneOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => M.LoadSceneAsync(buildIndex, mode);
    public static SceneOperation UnloadSceneAsync(Scene? scene) => M.UnloadSceneAsync(scene);
    public static T? FindFirst<T>() where T : class => M.FindFirst<T>();
    public static void FindAll<T>(List<T> results, bool includeInactive = false) where T : class => M.FindAll(results, includeInactive);
}

/// <summary>The running host's application services. See <see cref="Platform.AppState"/>.</summary>
public static class App
{
    public static Platform.AppState State => EngineHost.Current.App;
    public static string Version => State.Version;
    public static string DataPath => State.DataPath;
    /// <summary>
    /// Has a value even when the options name no folder: it is then the user's default folder,
    /// while the host's own preference store stays in memory and writes nothing there.
    /// </summary>
    public static string PersistentDataPath => State.PersistentDataPath;
    public static void Quit() => State.Quit();
    public static bool OpenUrl(string url) => State.OpenUrl(url);
}
