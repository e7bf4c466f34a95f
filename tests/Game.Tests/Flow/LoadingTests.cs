/*
 * Checks how queued operations run. On the loading screen, Execute starts the first operation
 * within the call, the host's frames carry the rest, and an operation begins only after the one
 * before it has succeeded. The splash puts such a run between a fade-in and a fade-out. The tests
 * hand over a list, step the host, then read a trace, the bar, the opacity or the active scene.
 * xUnit builds the class anew for each test, so the constructor starts a fresh world and Dispose
 * ends it.
 */
using System.Collections;
using Brelt.Engine;
using Brelt.Engine.SceneManagement;
using Core.Loading;
using Core.Loading.Operations;

namespace Brelt.Game.Tests.Flow;

/// <summary>Load operations, and the loading and splash screens that run them in order.</summary>
public sealed class LoadingTests : IDisposable
{
    private readonly FlowWorld _world;

    public LoadingTests()
    {
        // A fade takes 1 / speed seconds, so a speed of 2 gives the half second that the splash
        // test measures.
        _world = new FlowWorld(splashSpeed: 2f);
        _world.Start();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Yields count times and writes the name on the advance after the last yield, so the trace
    /// shows when the waiting is over, not when it began. With a count of 0 it ends on its first
    /// advance.
    /// </summary>
    private static IEnumerator Frames(int count, List<string>? trace = null, string? name = null)
    {
        for (var i = 0; i < count; i++)
            yield return null;
        trace?.Add(name!);
    }

    [Fact]
    public void TheLoadingScreen_FillsItsBarByOperationsDone_AndHidesInTheStepTheLastEnds()
    {
        var seen = new List<(float Fill, float Alpha)>();
        var group = _world.Loading.GetComponent<Brelt.Engine.UI.CanvasGroup>()!;

        _world.Loading.Execute([new FuncOperation(() => Frames(2)), new FuncOperation(() => Frames(2))]);
        seen.Add((_world.Loading.Progress, group.Alpha));
        Assert.True(group.BlocksInput);
        // Execute has already advanced the first operation to its first yield. Step 1 reaches its
        // second, step 2 ends it and starts the next (1 of 2 done, so 0.5), step 3 moves that one
        // on, and step 4 ends it, which fills the bar and hides the screen together.
        for (var i = 0; i < 4; i++)
        {
            _world.Host.Step();
            seen.Add((_world.Loading.Progress, group.Alpha));
        }

        Assert.Equal([(0f, 1f), (0f, 1f), (0.5f, 1f), (0.5f, 1f), (1f, 0f)], seen);
        Assert.False(group.BlocksInput);
    }

    [Fact]
    public void AnActionOperation_SucceedsWithinTheCallThatStartsIt()
    {
        var trace = new List<string>();
        var op = new ActionOperation(() => trace.Add("action"));
        op.SuccessCompleted += () => trace.Add("success");

        _world.Loading.Execute([op]);

        // No frame is stepped after Execute, so both entries must come from inside that call.
        Assert.Equal(["action", "success"], trace);
    }

    [Fact]
    public void ALevelLoadOperation_RaisesItsCallbackOnceAfterItsLoader_BeforeHandlersAddedLater()
    {
        var trace = new List<string>();
        var op = new LevelLoadAsyncOperation(Frames(2, trace, "loaded"), () => trace.Add("callback"));
        op.SuccessCompleted += () => trace.Add("later");

        _world.Loading.Execute([op]);
        // The loader needs two frames; the spare ones would show a callback raised twice.
        _world.Host.RunFrames(5);

        Assert.Equal(["loaded", "callback", "later"], trace);
        Assert.Throws<InvalidOperationException>(() => op.Invoke()); // an operation runs once
    }

    [Fact]
    public void AnErrorInAnOperation_EndsTheRun_WithoutItsSuccess_OrTheOperationsAfterIt()
    {
        var trace = new List<string>();
        var failing = new FuncOperation(Failing);
        failing.SuccessCompleted += () => trace.Add("success");
        using var log = Log.Capture();

        _world.Loading.Execute([failing, new ActionOperation(() => trace.Add("after"))]);
        _world.Host.RunFrames(5);

        Assert.Empty(trace);
        Assert.Contains(log.Errors, static e => e.Message.Contains("broken on purpose"));

        static IEnumerator Failing()
        {
            // Waiting a frame first makes the error come up in a host step, after Execute has
            // returned, so it has to reach the log and not the caller.
            yield return null;
            throw new InvalidOperationException("broken on purpose");
        }
    }

    [Fact]
    public void LoadingAScene_AddsItBesideTheOthers_OrTakesItWhenLoaded_AndMakesItActive()
    {
        var scenes = _world.Engine.Scenes;
        var entry = scenes.GetLoadedByName("Entry")!;
        var again = new LoadingScene("Entry");
        var byIndex = new LoadingScene(1); // the game scene, loaded already

        _world.Loading.Execute([again, byIndex]);

        // Read without a step in between: a scene that is already loaded is taken within Execute.
        // The last operation decides the active scene, and the count stays at 2 because no second
        // copy is made.
        Assert.Same(entry, again.LoadedScene);
        Assert.Same(_world.GameScene, byIndex.LoadedScene);
        Assert.Same(_world.GameScene, scenes.ActiveScene);
        Assert.Equal(2, scenes.LoadedCount);

        scenes.AddToBuild(new CodeSceneSource("Extra", static s => SceneObject.CreateIn(s, "Thing")));
        var extra = new LoadingScene("Extra");
        _world.Loading.Execute([extra]);
        // This scene really has to load, so it needs at least one frame, unlike the two above.
        var frames = _world.Host.RunUntil(() => extra.LoadedScene is not null, 10);

        Assert.Equal(3, scenes.LoadedCount);
        Assert.Same(scenes.GetLoadedByName("Extra"), extra.LoadedScene);
        Assert.Same(extra.LoadedScene, scenes.ActiveScene);
        Assert.InRange(frames, 1, 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => new LoadingScene(-1));
    }

    [Fact]
    public void LoadingAResourceThatIsNotThere_SucceedsWithAnEmptyAsset()
    {
        var missing = new LoadResourceLevelLoadAsync<Quillmoor.Core.Runtime.Levels.LevelBase>("Levels/Nowhere");
        var found = new LoadResourceLevelLoadAsync<Quillmoor.Core.Runtime.Levels.LevelBase>("Levels/Probe");
        var succeeded = 0;
        missing.SuccessCompleted += () => succeeded++;

        // The missing resource goes first, so the probe level arriving after it also proves that
        // the run went on.
        _world.Loading.Execute([missing, found]);
        _world.Host.RunFrames(6);

        Assert.Equal(1, succeeded);
        Assert.Null(missing.Asset);
        Assert.IsType<ProbeLevel>(found.Asset);
    }

    [Fact]
    public void TheSplash_FadesInOverItsTime_RunsItsOperations_AndFadesOut_OnGameTime()
    {
        var splash = _world.Splash;
        var group = splash.GetComponent<Brelt.Engine.UI.CanvasGroup>()!;
        // Below any game time, so the wait can tell that the operation has not run yet.
        var ranAt = -1f;
        var blockedWhileShown = false;
        var op = new ActionOperation(() =>
        {
            ranAt = _world.Engine.Time.Time;
            blockedWhileShown = group.BlocksInput && splash.Opacity == 1f;
        });
        var start = _world.Engine.Time.Time;

        splash.Execute([op]);
        _world.Host.RunUntil(() => ranAt >= 0f, 120);
        Assert.False(group.BlocksInput); // the fade-out lets the pointer through at once
        _world.Host.RunUntil(() => splash.Opacity == 0f, 120);
        var end = _world.Engine.Time.Time;

        Assert.True(blockedWhileShown);
        // At speed 2 the fade-in lasts 1 / 2 = 0.5 s; the range leaves room for whole frames. The
        // fade-out below is measured from the moment the operation ran.
        Assert.InRange(ranAt - start, 0.45f, 0.52f);
        Assert.InRange(end - ranAt, 0.45f, 0.52f);
    }

    [Fact]
    public void TheSplash_StandsStillAtATimeScaleOfZero()
    {
        _world.Engine.Time.TimeScale = 0f;

        _world.Splash.Execute([new ActionOperation(static () => { })]);
        _world.Host.RunFrames(60);

        Assert.Equal(0f, _world.Splash.Opacity);
        _world.Engine.Time.TimeScale = 1f;
        // The same run picks up once time moves again; Execute is not called a second time.
        _world.Host.RunFrames(10);
        Assert.True(_world.Splash.Opacity > 0f);
    }

    [Fact]
    public void ASplashWithoutASpeedAboveZero_SaysSo_AndFadesAtTheDefaultSpeed()
    {
        // Ends the constructor's world before another starts. Dispose runs again after the test,
        // so FlowWorld has to accept a second call.
        _world.Dispose();
        using var world = new FlowWorld(splashSpeed: 0f);
        // Opened before Start, because the error about the speed is logged there.
        using var log = Log.Capture();

        world.Start();

        Assert.Contains(log.Errors, static e => e.Message.Contains("has _speed 0: it must be above 0"));
        Assert.Equal(SplashScreen.DefaultSpeed, world.Splash.Speed);
    }
}
