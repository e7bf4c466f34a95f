/*
 * Runs the shipped start sequence headless and checks which scenes are loaded, which popups open
 * and what is visible on the way to a level in play. Most tests let StartWorld start the game and
 * then step its host until an expected popup is on top. The dispatcher test builds a bare host
 * instead, because it has to look while the first scene is still being built. The pause test goes
 * on into play and compares scaled time before, during and after the stop.
 */
using _Brelt.Scripts.Level;
using Brelt.Engine;
using Brelt.Engine.Input;
using Brelt.Engine.SceneManagement;
using Brelt.Engine.UI;
using Core;
using Core.UI;
using Core.UI.Counters;
using Core.UI.Popups;
using Core.UI.Popups.DifferentPopups;
using Core.UI.Views;
using EventSystem.Runtime.Core.Managers;
using Quillmoor.Core.Runtime.Game;
using Quillmoor.Core.Runtime.Levels;
using Quillmoor.UI.Popups.DifferentPopups;

namespace Brelt.Game.Tests.Start;

/// <summary>The start of the game over the shipped scenes, from the first frame to a level in play, and the pause.</summary>
public sealed class StartSequenceTests
{
    [Fact]
    public void AFreshStart_LoadsTheInterfaceAndGameScenesBesideTheEntry_BuildsTheStoredLevel_AndAsksForTheLicence()
    {
        using var w = new StartWorld();
        Assert.True(EngineObject.Exists(RuntimeDispatcher.Instance));
        Assert.True(RuntimeDispatcher.Instance!.SceneObject.Scene!.IsPersistent);

        // One frame is enough for the loading screen to exist but not for any progress. The
        // reference is kept, so the same screen can be seen at 1 once the popup is up.
        w.Host.Step();
        var loading = ProjectContext.Instance!.LoadingScreen!;
        Assert.Equal(0f, loading.Progress);
        w.WaitFor<LicensePopup>();

        Assert.Equal(["Entry", "UI", "Game"], w.LoadedScenes);
        Assert.Equal("Game", w.Host.Engine.Scenes.ActiveScene.Name);
        Assert.True(EngineObject.Exists(GameContext.Instance));
        Assert.Equal(1f, loading.Progress);
        Assert.True(LevelManager.IsLevelReady);
        Assert.Equal(60, Clock.TargetFrameRate);
        Assert.Equal(["LicensePopup"], w.Report.PopupsOpened);
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void TheCoinCounterTheLevelNumberAndTheSettingsButton_StayHiddenBehindTheLoadingAndSplashScreens_AndTheCounterShowsTheBalanceAtOnce()
    {
        // A balance other than 0 is stored before the start, since a counter rolling up from 0
        // would otherwise look the same as one that is right at once.
        using var w = new StartWorld(licenceAccepted: true, beforeStart: static engine => engine.Preferences.SetInt("Currency.Coins", 500));
        var seenCovered = false;
        var hidden = new List<HiddenWhileLoading>();
        // The checks sit inside the condition so that they run again as the frames go by; looking
        // only at the end would miss a brief flash.
        var frames = w.Host.RunUntil(() =>
        {
            var counter = Scenes.FindFirst<DigitalCounter>();
            hidden.Clear();
            Scenes.FindAll(hidden);
            var groups = hidden.Select(static h => h.GetComponent<CanvasGroup>()!).ToList();
            if (HiddenWhileLoading.ScreensUp)
            {
                seenCovered = true;
                Assert.All(groups, static g => Assert.True(g.Alpha == 0f && !g.Interactable));
            }
            else if (counter is not null)
            {
                Assert.Equal(3, groups.Count);
                Assert.All(groups, static g => Assert.True(g.Alpha == 1f && g.Interactable));
                Assert.Equal("500", counter.Target!.Content); // never a number rolling up from 0
            }
            return w.Top is StartGamePopup && !HiddenWhileLoading.ScreensUp;
        }, (int)(10f / StartWorld.FrameTime));

        // Without this, a run in which the covering screens never appeared would pass with its
        // hidden state unchecked.
        Assert.True(seenCovered);
        Assert.True(frames < (int)(10f / StartWorld.FrameTime));
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void AnInterfaceSceneLoadedAlready_IsTakenAsItIs_NotLoadedASecondTime()
    {
        using var w = new StartWorld(licenceAccepted: true);
        // The interface scene is added before any frame is stepped, so the start sequence meets it
        // already there. A second load would show as another "UI" in the list.
        w.Host.Engine.Scenes.LoadScene("UI", LoadSceneMode.Additive);

        w.WaitFor<StartGamePopup>();

        Assert.Equal(["Entry", "UI", "Game"], w.LoadedScenes);
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void TheDispatcher_ExistsBeforeTheObjectsOfTheFirstSceneAreSetUp()
    {
        using var host = new HeadlessHost(1f / 60f, new EngineOptions { StartupAssemblies = [typeof(RuntimeDispatcher).Assembly] });
        var seen = false;
        // The callback records the answer while the scene is being built. Asking after Start
        // returns could not tell whether the dispatcher came first.
        host.Engine.Scenes.AddToBuild(new CodeSceneSource("Probe", _ => seen = EngineObject.Exists(RuntimeDispatcher.Instance)));

        host.Engine.Start("Probe");

        Assert.True(seen);
    }

    [Fact]
    public void Escape_StopsALevelInPlay_UntilResume_AndHome_RestartsTheLevel()
    {
        using var w = new StartWorld(licenceAccepted: true);
        w.WaitFor<StartGamePopup>();
        Assert.True(LevelManager.IsLevelReady);
        w.Press(Key.Escape);
        Assert.IsType<StartGamePopup>(w.Top); // nothing is in play yet
        w.Top!.Close();
        w.Seconds(1f);
        var level = Scenes.FindFirst<LevelHandler>()!;
        Assert.True(level.IsPlaying);
        // Resume has to give back the scale that play had, whatever it was, so it is noted before
        // the pause.
        var scale = Clock.TimeScale;

        w.Press(Key.Escape);
        var pause = w.WaitFor<PausePopup>();
        // Clock.Time follows the time scale, so it must not move during the 60 frames that follow,
        // although the host keeps stepping.
        var stoppedAt = Clock.Time;
        w.Seconds(1f);
        Assert.Equal(0f, Clock.TimeScale);
        Assert.Equal(stoppedAt, Clock.Time);
        Assert.True(level.IsPaused);

        pause.Resume();
        w.Seconds(1f);
        Assert.Null(w.Top);
        Assert.False(level.IsPaused);
        Assert.Equal(scale, Clock.TimeScale);
        Assert.True(Clock.Time > stoppedAt);

        w.Press(Key.Escape);
        w.WaitFor<PausePopup>().Home();
        w.WaitFor<StartGamePopup>();
        // Two entries with index 0 mean that Home began the same level again and did not move on.
        Assert.Equal([0, 0], w.Report.Levels.List.Select(static l => l.Index));
        Assert.Equal(1f, Clock.TimeScale);
        // The first Escape, pressed over the start popup, leaves no entry here; the two pause
        // popups belong to the later presses.
        Assert.Equal(["StartGamePopup", "PausePopup", "PausePopup", "StartGamePopup"], w.Report.PopupsOpened);
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void TheOlderLoader_ShowsNoProgressAtFirst_AndReplacesEveryLoadedScene_WithTheGameScene()
    {
        using var w = new StartWorld(licenceAccepted: true);
        w.WaitFor<StartGamePopup>();
        var holder = new SceneObject("Loader");
        var label = holder.AddComponent<Text>();
        // The placeholder makes sure that the "0%" below was written by the loader. It is read
        // before another frame runs, so the event itself must have set it.
        label.Content = "?";
        holder.AddComponent<MainLoader>().percents.Add(label);

        EventManager.Invoke(MainLoader.StartLoadingKey);

        Assert.Equal("0%", label.Content);
        // The 12 frames give the load time to finish; Entry and UI must then be gone, unlike in
        // the normal start, which keeps them.
        w.Seconds(0.2f);
        Assert.Equal(["Game"], w.LoadedScenes);
        Assert.Empty(w.Log.Errors);
    }
}
