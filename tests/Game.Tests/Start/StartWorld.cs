using System.Diagnostics.CodeAnalysis;
using Brelt.App;
using Brelt.Engine;
using Brelt.Engine.Storage;
using Brelt.Game.Tests.Meta;
using Core.UI.Screens.Base;
using Core.UI.StickyFactor;
using Quillmoor.UI.Popups.Abstract;

namespace Brelt.Game.Tests.Start;

/// <summary>
/// The game started as a plain run does (entry scene, interface and game scenes, the stored level, the popup graph),
/// headless over the shipped assets and a data folder of its own, without autoplay: the test plays the person.
/// </summary>
internal sealed class StartWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly string _data = Path.Combine(Path.GetTempPath(), "brelt-start-" + Guid.NewGuid().ToString("N"));

    /// <param name="licenceAccepted">A later run: the licence accepted and the day's reward taken a moment ago.</param>
    public StartWorld(bool licenceAccepted = false, Action<EngineHost>? beforeStart = null)
    {
        Directory.CreateDirectory(_data);
        Log = Brelt.Engine.Log.Capture();
        var options = new CommandLine { Headless = true, DataDir = _data };
        Runner = new GameRunner(options, Log);
        Host = new HeadlessHost(FrameTime, GameRunner.EngineOptionsFor(options) with { WallClock = Clock });
        if (licenceAccepted)
        {
            Host.Engine.Preferences.SetInt("LicenseAccept", 1);
            DailyRewardTaken(Host.Engine.Preferences, Clock.Now);
        }
        beforeStart?.Invoke(Host.Engine);
        Run = (LevelRun)Runner.Start(Host.Engine)!;
    }

    /// <summary>Stores what taking the day's reward at <paramref name="at"/> leaves: nothing more to take until a day later.</summary>
    public static void DailyRewardTaken(IPreferenceStore store, DateTime at)
    {
        store.SetInt(StickyFactorPopup.PREFS_CAN_EARN_KEY, 0);
        store.SetString(StickyFactorPopup.PREFS_TIMER_KEY, $$"""{"DataForSerializable":{{at.Ticks}}}""");
    }

    /// <summary>The host's wall clock, standing still at a fixed morning until a test moves it.</summary>
    public ManualClock Clock { get; } = new(new DateTime(2026, 3, 14, 9, 30, 0));

    public LogCapture Log { get; }

    public GameRunner Runner { get; }

    public HeadlessHost Host { get; }

    public LevelRun Run { get; }

    public RunReport Report => Runner.Report;

    /// <summary>The popup on top of the game screen, or null.</summary>
    /// <remarks>The screen of an earlier test's host may still be the shared instance until this run's screen is made: only a live one counts.</remarks>
    [SuppressMessage("Performance", "CA1822", Justification = "Acts on this world's scene through the running host; tests call it on the world they set up.")]
    public Popup? Top => BaseScreen.Instance is { } screen && EngineObject.Exists(screen) && screen.CurrentPopupsP.Count > 0
        && screen.CurrentPopupsP.Peek() is var top && EngineObject.Exists(top) ? top : null;

    public string[] LoadedScenes => Host.Engine.Scenes.Loaded.Select(static s => s.Name).ToArray();

    public void Seconds(float seconds) => Host.RunFrames((int)MathF.Ceiling(seconds / FrameTime));

    /// <summary>Runs until the popup on top is a <typeparamref name="T"/> that has finished appearing; fails after 10 s.</summary>
    public T WaitFor<T>() where T : Popup
    {
        Host.RunUntil(() => Top is T, (int)(10f / FrameTime));
        var popup = Assert.IsAssignableFrom<T>(Top);
        Seconds(0.5f);
        return popup;
    }

    /// <summary>A press and release of <paramref name="key"/>, a frame each.</summary>
    public void Press(Brelt.Engine.Input.Key key)
    {
        Host.Engine.Input.PostKeyDown(key);
        Host.Step();
        Host.Engine.Input.PostKeyUp(key);
        Host.Step();
    }

    public void Dispose()
    {
        Run.Dispose();
        Host.Dispose();
        Log.Dispose();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
