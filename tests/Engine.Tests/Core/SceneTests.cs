/*
 * Checks scene loading and unloading through the order of lifecycle calls and the state of the
 * returned operations. The constructor registers a "Level" scene whose root carries a Recorder, so
 * the shared journal shows when its objects were created, first run and destroyed. Async
 * operations move on only when the test scene steps a frame, which lets each test look at them
 * between frames.
 */
using Brelt.Engine.SceneManagement;

namespace Brelt.Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private readonly TestScene _t = new();

    public SceneTests()
    {
        _t.Engine.Scenes.AddToBuild(new CodeSceneSource("Level", static s => SceneObject.CreateIn(s, "Root").AddComponent<Recorder>()));
        // The journal is static and may still hold entries of earlier tests.
        Recorder.Journal.Clear();
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void AdditiveAsyncLoad_ShowsNoProgressInItsFirstFrame_AndReportsDoneOnceObjectsWereCreated()
    {
        var op = _t.Engine.Scenes.LoadSceneAsync("Level", LoadSceneMode.Additive);
        Assert.Equal(0f, op.Progress);
        _t.Step();
        // Progress stops at 0.9 until activation: the first frame loads, the second creates the
        // objects and reports done.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        _t.Step();
        Assert.True(op.IsDone);
        Assert.Equal(["R.create", "R.enable", "R.first", "R.frame", "R.late"], Recorder.Journal);
        Assert.Same(_t.Scene, _t.Engine.Scenes.ActiveScene); // additive loads keep the active scene
        Assert.Equal(2, _t.Engine.Scenes.LoadedCount);
        Assert.Equal(1, op.Scene!.BuildIndex);
    }

    [Fact]
    public void LoadHeldBeforeActivation_ReportsComplete_ThenActivatesWhenAllowed()
    {
        var op = _t.Engine.Scenes.LoadSceneAsync("Level");
        // Set before any frame has run, so the load cannot activate first. IsDone then means
        // loaded, while IsActivated waits for permission.
        op.AllowSceneActivation = false;
        _t.Step(3);
        Assert.True(op.IsDone);
        Assert.False(op.IsActivated);
        Assert.Empty(Recorder.Journal);
        op.AllowSceneActivation = true;
        _t.Step();
        Assert.True(op.IsActivated);
        Assert.Equal("Level", _t.Engine.Scenes.ActiveScene.Name);
        // No mode was given, so the level replaced the test scene instead of joining it.
        Assert.Equal(1, _t.Engine.Scenes.LoadedCount);
    }

    [Fact]
    public void TheLoadedNotification_ComesAfterTheCreationCallsAndBeforeTheFirstFrame_ForBothKindsOfLoad_AndAFailingHandlerIsLogged()
    {
        var seen = new List<string>();
        // Subscribed first, so the entries in seen also show that its exception does not keep
        // later handlers from being called.
        _t.Engine.Scenes.SceneLoaded += static _ => throw new InvalidOperationException("boom");
        // The last two journal entries are the newest calls. A notice after the first frame would
        // show frame calls here instead.
        _t.Engine.Scenes.SceneLoaded += scene => seen.Add($"{scene.Name} after {string.Join(",", Recorder.Journal.TakeLast(2))}");
        using var log = Log.Capture();

        _t.Engine.Scenes.LoadScene("Level", LoadSceneMode.Additive);
        _t.Engine.Scenes.LoadSceneAsync("Level", LoadSceneMode.Additive);
        _t.Step();
        _t.Step();

        Assert.Equal(["Level after R.create,R.enable", "Level after R.create,R.enable"], seen);
        // One error for each of the two loads.
        Assert.Equal(2, log.Errors.Count(static e => e.Message.Contains("boom", StringComparison.Ordinal)));
    }

    [Fact]
    public void Unload_DestroysTheScenesObjectsWithTheirCalls()
    {
        var level = _t.Engine.Scenes.LoadScene("Level", LoadSceneMode.Additive);
        var op = _t.Engine.Scenes.UnloadSceneAsync(level);
        _t.Step();
        Assert.True(op.IsDone);
        Assert.False(level.IsLoaded);
        // No first-frame or frame call appears, since the scene was gone before its objects had
        // their first frame.
        Assert.Equal(["R.create", "R.enable", "R.disable", "R.destroy"], Recorder.Journal);
    }

    [Fact]
    public void UnknownScene_IsAnErrorThatNamesIt()
    {
        var ex = Assert.Throws<ArgumentException>(() => _t.Engine.Scenes.LoadScene("Nowhere"));
        Assert.Contains("Nowhere", ex.Message);
    }

    [Fact]
    public void FailingCompletionHandler_IsLogged_AndTheLoadStillCountsAsSucceeded()
    {
        using var log = Log.Capture();
        var op = _t.Engine.Scenes.LoadSceneAsync("Level", LoadSceneMode.Additive);
        var secondCalled = false;
        op.Completed += static _ => throw new InvalidOperationException("handler broke");
        op.Completed += _ => secondCalled = true;
        _t.Step(2);
        Assert.True(op.IsActivated);
        Assert.Null(op.Error);
        Assert.True(secondCalled);
        Assert.Contains(log.Errors, e => e.Message.Contains("handler broke"));
        // The handler's error must not also be reported as a failed load.
        Assert.DoesNotContain(log.Errors, e => e.Message.Contains("failed"));
    }
}
