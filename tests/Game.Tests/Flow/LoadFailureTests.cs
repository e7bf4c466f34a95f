/*
 * Checks that a failure while loading never leaves the player behind a covering screen. One test
 * breaks a level's template, the other a start-up step. Both let the host run until the failure
 * has been handled, check that the screen is invisible and lets input through, and then click a
 * button of the error popup to recover. The popup is found through the static
 * LoadErrorPopup.Current.
 */
using Brelt.Engine;
using Brelt.Game.Tests.Popups;
using Core.Loading.Operations;
using Core.UI.Popups;
using Quillmoor.Core.Runtime.Levels;
using Quillmoor.Core.Runtime.Levels.Generators;

namespace Brelt.Game.Tests.Flow;

/// <summary>A failed start-up step or level build hides its screen and leaves the player a way on.</summary>
public sealed class LoadFailureTests : IDisposable
{
    private readonly FlowWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Current may be null or refer to a destroyed object, so existence is checked before the popup
    /// is read. A popup that is already closing doesn't count as shown.
    /// </summary>
    private static LoadErrorPopup ShownPopup()
    {
        var popup = LoadErrorPopup.Current;
        Assert.True(EngineObject.Exists(popup), "no error popup is shown");
        Assert.False(popup!.IsClosed);
        return popup;
    }

    /// <summary>
    /// Both buttons start from the same failure at index 0. TryAgain keeps the index and builds T0,
    /// while NextLevel moves to index 1 and builds T1.
    /// </summary>
    [Theory]
    [InlineData("TryAgain", "T0", 0)]
    [InlineData("NextLevel", "T1", 1)]
    public void AFailedLevelBuild_HidesTheSplash_AndTheErrorPopupTriesAgainOrMovesOn(string button, string level, int index)
    {
        _world.WriteLevelData("T0", "\"TemplateName\": \"Broken\"");
        _world.Start();
        var generator = _world.Engine.Scenes.FindFirst<TemplateLevelGenerator>()!;
        using var log = Log.Capture();

        LevelManager.RestartLevel();
        _world.Host.RunFrames(60);

        Assert.Equal(0f, _world.Splash.Opacity);
        // An invisible canvas group can still catch clicks, so zero opacity alone would not prove
        // that the player can reach the popup.
        Assert.False(_world.Splash.GetComponent<Brelt.Engine.UI.CanvasGroup>()!.BlocksInput);
        var popup = ShownPopup();
        Assert.True(popup.OffersNextLevel);
        // One plain line: the level, the file and the cause, without an exception's type or frame.
        Assert.Equal("Level 0 (T0) could not be loaded: The level template Levels/Broken could not be loaded: Levels/Broken.json: missing asset",
            Assert.Single(log.Errors).Message);

        // Mended meanwhile, the level builds when tried again.
        _world.Write("Levels/Broken", """{ "template": { "name": "Broken", "components": [ { "$type": "Brelt.Game.Tests.Flow.ProbeLevel" } ] } }""");
        // The click itself starts the load, so it is passed as the action to wait for.
        _world.LoadAndWait(() => PopupWorld.Click(popup, button));

        Assert.Equal(level, generator.CurrentLevelData!.Name);
        Assert.Equal(index, LevelManager.LevelIndex);
        Assert.Single(_world.LiveLevels());
        _world.Host.RunFrames(30);
        Assert.False(EngineObject.Exists(popup));
        Assert.Equal(0f, _world.Splash.Opacity);
    }

    [Fact]
    public void AFailedStartUpStep_HidesTheLoadingScreen_AndTheErrorPopupRunsTheStartAgain()
    {
        _world.Start();
        using var log = Log.Capture();
        var tries = 0;
        var done = false;
        // Start passes itself as the retry, so a retry runs the whole list again and not just the
        // failed step. The first run sets tries to 1 and the second step throws; the retry sets it
        // to 2, and the step gets as far as done = true.
        void Start() => _world.Loading.Execute(
            [new ActionOperation(() => tries++), new ActionOperation(() => { if (tries < 2) throw new InvalidOperationException("the scene is not there"); done = true; })],
            retry: Start);

        Start();
        _world.Host.RunFrames(5);

        var group = _world.Loading.GetComponent<Brelt.Engine.UI.CanvasGroup>()!;
        Assert.Equal((0f, false), (group.Alpha, group.BlocksInput));
        var popup = ShownPopup();
        // No level is being loaded here, so there is none to skip to and trying again is the only
        // choice.
        Assert.False(popup.OffersNextLevel);
        Assert.Contains("the scene is not there", Assert.Single(log.Errors).Message);

        PopupWorld.Click(popup, "TryAgain");
        _world.Host.RunFrames(30);

        Assert.True(done);
        Assert.Equal((0f, false), (group.Alpha, group.BlocksInput));
        Assert.False(EngineObject.Exists(popup));
    }
}
