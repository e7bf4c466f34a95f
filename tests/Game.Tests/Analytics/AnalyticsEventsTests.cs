/*
 * Checks the analytics events that a run sends, by reading the event log of a headless engine. The
 * time marks come from an FTUE component with a table of steps, run for a given number of game
 * seconds; its totals live in a preference store, so passing one store to successive worlds
 * imitates restarts. Other tests drive app pauses and level events and compare the logged entries.
 * The log belongs to the current engine, so entries must be read before that world is disposed.
 */
using Brelt.Engine;
using Brelt.Engine.Platform;
using Brelt.Engine.Storage;
using Brelt.Game.Tests.Gameplay;
using Brelt.Game.Tests.Meta;
using EventSystem.Runtime.Core.Managers;
using Quillmoor.Vantor.Analytics;
using static Quillmoor.Vantor.Analytics.FTUE;

namespace Brelt.Game.Tests.Analytics;

/// <summary>
/// The first-session time marks and the app activations, sent to the stand-in services of a headless run, whose
/// event log lives in the run's data folder.
/// </summary>
public sealed class AnalyticsEventsTests
{
    /// <summary>A binary-exact frame time, so the game-time totals add up exactly.</summary>
    private const float Frame = 1f / 64f;

    private static MetaWorld World(IPreferenceStore? store = null)
    {
        var world = new MetaWorld(store);
        world.Host.FrameTime = Frame;
        return world;
    }

    /// <summary>
    /// The holder is inactive while the component is added and filled, and is activated only once
    /// the steps are in place, so the component does not start with an empty table.
    /// </summary>
    private static FTUE AddFtue(params FTUEStep[] steps)
    {
        var holder = new SceneObject("Analytics");
        holder.SetActive(false);
        var ftue = holder.AddComponent<FTUE>().Set("_ftueSteps", steps);
        holder.SetActive(true);
        return ftue;
    }

    private static string[] DesignEvents() => EngineHost.Current.Devices.Events.Entries
        .Where(static e => e.Kind == PlatformEvent.DesignKind).Select(static e => e.Id).ToArray();

    /// <summary>
    /// Turns game seconds into frames at the current time scale, which must therefore be set
    /// beforehand. For 15 game seconds at half speed: 15 × 64 / 0.5 = 1920 frames, or 30 s of real
    /// time.
    /// </summary>
    private static void RunGameSeconds(MetaWorld world, double seconds) => world.Host.RunFrames((int)Math.Round(seconds / Frame / Clock.TimeScale));

    /// <summary>
    /// Each row holds the steps, the time scale, the game seconds to run and the expected marks.
    /// Half a second is 32 frames and sends nothing; the 33rd frame sends a mark, labelled with
    /// whole seconds, hence "0".
    /// </summary>
    public static TheoryData<FTUEStep[], float, double, string[]> Marks => new()
    {
        // The table of two steps: every 10 s up to a minute, then every minute until five minutes have passed.
        { [new(60, 10), new(300, 60)], 1f, 400, ["10", "20", "30", "40", "50", "60", "120", "180", "240", "300"] },
        // Strictly more than the interval: exactly half a second sends nothing, one frame more sends.
        { [new(10, 0.5f)], 1f, 0.5, [] },
        { [new(10, 0.5f)], 1f, 0.5 + Frame, ["0"] },
        // Game time: at half speed, 30 s of real time are 15 s of game.
        { [new(60, 10)], 0.5f, 15, ["10"] },
        { [], 1f, 30, [] },
    };

    [Theory]
    [MemberData(nameof(Marks))]
    public void TheTimeMarks_FollowTheStepTable_OnAFirstRun(FTUEStep[] steps, float timeScale, double gameSeconds, string[] seconds)
    {
        using var world = World();
        AddFtue(steps);
        Clock.TimeScale = timeScale;
        RunGameSeconds(world, gameSeconds);

        Assert.Equal(seconds.Select(static s => "FTUE:TimeInGame:" + s), DesignEvents());
        // Holds for the row without steps too: the service is started even when there is no mark
        // to send.
        Assert.True(((LocalAnalyticsSdk)EngineHost.Current.Devices.Analytics).IsInitialized);
    }

    [Fact]
    public void EachMark_WritesItsLogLine_WithoutTheColourMarkup()
    {
        using var world = World();
        using var log = Log.Capture();
        AddFtue(new FTUEStep(60, 10));
        RunGameSeconds(world, 21);

        Assert.Equal(["FTUE: 10", "FTUE: 20"],
            log.Entries.Where(static e => e.Message.Contains("FTUE")).Select(static e => e.Message));
    }

    /// <summary>
    /// The first run ends at 15 s without a capture, so the store keeps the totals of the mark at
    /// 10 s. The next run goes on from there: 11 s more reach about 21, which passes 20 and does
    /// not repeat 10.
    /// </summary>
    [Fact]
    public void TheTotals_AreStoredWhenAMarkIsSent_SoARunKilledWithoutACapture_NeverSendsAMarkAgain()
    {
        var store = new MemoryPreferenceStore();
        using (var killed = World(store))
        {
            AddFtue(new FTUEStep(60, 10));
            RunGameSeconds(killed, 15);
            Assert.Equal(["FTUE:TimeInGame:10"], DesignEvents());
        }
        // Equal because sending a mark writes both totals at the same moment.
        Assert.Equal(store.GetFloat(SaveKey_TimeInGame), store.GetFloat(SaveKey_LastEventTime));

        using var next = World(store);
        AddFtue(new FTUEStep(60, 10));
        RunGameSeconds(next, 11);
        Assert.Equal(["FTUE:TimeInGame:20"], DesignEvents());
    }

    /// <summary>
    /// With one step up to 30 s, the first run captures 25 s, having sent 10 and 20. The second
    /// goes on to 45 s but sends only 30, where the table ends.
    /// </summary>
    [Fact]
    public void CapturedTotals_CarryOverToTheNextRun_WhichGoesOnFromThem_AndStaysSilentOnceAllStepsArePassed()
    {
        var store = new MemoryPreferenceStore();
        using (var first = World(store))
        {
            var ftue = AddFtue(new FTUEStep(30, 10));
            RunGameSeconds(first, 25);
            ftue.CaptureState();
        }
        Assert.Equal(25f, store.GetFloat(SaveKey_TimeInGame), 0.05f);
        Assert.True(store.GetFloat(SaveKey_LastEventTime) > 20f);

        using (var second = World(store))
        {
            var ftue = AddFtue(new FTUEStep(30, 10));
            RunGameSeconds(second, 20);
            Assert.Equal(["FTUE:TimeInGame:30"], DesignEvents());
            // A default step is how the component shows that no step is left.
            Assert.Equal(default, ftue.CurrentStep);
            ftue.CaptureState();
        }

        using var third = World(store);
        AddFtue(new FTUEStep(30, 10));
        // Long enough for several marks if the table began anew.
        RunGameSeconds(third, 60);
        Assert.Empty(DesignEvents());
    }
}

/// <summary>The social service's app activations, from the component that starts it.</summary>
public sealed class AppActivationTests
{
    /// <summary>
    /// Three activations: one at the start and one for each of the two NotifyPause(false) calls.
    /// Pausing and focus changes add none.
    /// </summary>
    [Fact]
    public void TheAppIsActivatedOnceStarted_AndAgainOnEveryResume_NotOnAPause()
    {
        using var world = new MetaWorld();
        var app = world.Host.Engine.App;
        new SceneObject("Analytics").AddComponent<_Brelt.Scripts.Analytics>();

        app.NotifyPause(true);
        app.NotifyPause(false);
        app.NotifyFocus(false);
        app.NotifyFocus(true);
        app.NotifyPause(true);
        app.NotifyPause(false);

        var social = (LocalSocialSdk)world.Host.Engine.Devices.Social;
        Assert.True(social.IsInitialized);
        Assert.Equal(3, social.Activations);
        Assert.Equal(3, world.Host.Engine.Devices.Events.Entries.Count(static e => e.Kind == PlatformEvent.ActivationKind));
    }

    [Fact]
    public void TheEventLog_OfTheDataFolder_HoldsOneJsonObjectALine_AndGrowsOverRuns()
    {
        var store = new MemoryPreferenceStore();
        var folder = Path.Combine(Path.GetTempPath(), "brelt-events-" + Guid.NewGuid().ToString("N"));
        try
        {
            for (var run = 0; run < 2; run++)
            {
                // Disposed at the end of each pass, so the second host opens the folder after the
                // first is done with it and adds to the same log.
                using var host = new HeadlessHost(1f / 60f, new EngineOptions { PersistentDataPath = folder, Preferences = store });
                // The activation is passed as the callback of the initialisation, so it is logged
                // once that completes.
                host.Engine.Devices.Social.Initialize(host.Engine.Devices.Social.ActivateApp);
                host.Engine.Devices.Analytics.SendDesignEvent("FTUE:TimeInGame:" + (10 * (run + 1)));
            }

            var lines = File.ReadAllLines(Path.Combine(folder, DeviceServices.EventLogFileName));
            var read = lines.Select(static l => System.Text.Json.JsonDocument.Parse(l).RootElement).ToArray();
            Assert.Equal(["activation app", "design FTUE:TimeInGame:10", "activation app", "design FTUE:TimeInGame:20"],
                read.Select(static e => e.GetProperty("kind").GetString() + " " + e.GetProperty("id").GetString()));
            // The time depends on the clock, so it only has to be readable as a date.
            Assert.All(read, static e => Assert.True(DateTimeOffset.TryParse(e.GetProperty("time").GetString(), out _)));
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }
}

/// <summary>The course of the levels as design events.</summary>
public sealed class LevelEventsTests
{
    [Fact]
    public void StartsWinsAndFails_AreSentWithTheLevelNumber_OnlyWhileEnabled()
    {
        using var world = new MetaWorld();
        var events = new SceneObject("Level Events").AddComponent<LevelEvents>();

        EventManager.Invoke(GameStatesEM.StartGame);
        EventManager.Invoke(GameStatesEM.OnFail);
        // The number is looked up when an event is sent: the events before this line carry 1,
        // those after it carry 2.
        GlobalParameters.DoubleLevelNumber = 2;
        EventManager.Invoke(GameStatesEM.StartGame);
        EventManager.Invoke(GameStatesEM.OnWin);
        events.Enabled = false;
        EventManager.Invoke(GameStatesEM.StartGame);

        Assert.Equal(["Level:Start:1", "Level:Fail:1", "Level:Start:2", "Level:Win:2"],
            world.Host.Engine.Devices.Events.Entries.Select(static e => e.Id));
    }
}
