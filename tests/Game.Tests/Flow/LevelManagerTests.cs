/*
 * Checks how LevelManager keeps, wraps and stores the level index, and how it loads levels through
 * a generator in the scene. A test starts a FlowWorld, after writing changed level data or a
 * changed level list where it needs them, and then drives LevelManager's static methods. Loads
 * take several frames, so the host has to be stepped before their result can be checked.
 * RecordingGenerator builds nothing but notes its calls, which lets the tests compare the exact
 * order of clean-ups and builds. LevelManager's events are static too, so handlers are taken off
 * in finally blocks.
 */
using Brelt.Engine;
using Brelt.Engine.Storage;
using Quillmoor.Core.Runtime.Levels;

namespace Brelt.Game.Tests.Flow;

/// <summary>The stored level index and its wrap rules, and loading levels through the one generator of the game scene.</summary>
public sealed class LevelManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each gets its own world. It comes without a
    /// template generator because the tests decide which generators the scene holds. The list it
    /// starts with has the tutorials T0 and T1 at 0 and 1 and the main levels M0 to M2 at 2 to 4.
    /// </summary>
    private readonly FlowWorld _world = new(templateGenerator: false);

    public void Dispose() => _world.Dispose();

    private static RecordingGenerator AddGenerator(string name = "Generator") =>
        new SceneObject(name).AddComponent<RecordingGenerator>();

    /// <summary>
    /// With two tutorials and three main levels, the fifth unlock leaves index 4 and lands on 2,
    /// the first main level, instead of 0. The eighth does the same again.
    /// </summary>
    [Fact]
    public void UnlockNextLevel_RunsThroughTheTutorialsOnce_ThenCyclesTheMainLevels_AndStoresEachStep()
    {
        _world.Start();
        var visited = new List<int> { LevelManager.LevelIndex };
        var changes = new List<int>();
        void OnChanged(int i) => changes.Add(i);
        LevelManager.LevelIndexChanged += OnChanged;
        try
        {
            for (var i = 0; i < 8; i++)
            {
                LevelManager.UnlockNextLevel();
                visited.Add(LevelManager.LevelIndex);
                // At i == 4 the index has just gone from 4 back to 2, while the last opened index
                // has moved on to 5. The two values part here, and the second wrap leaves 5 in
                // place, as the stored value at the end shows.
                if (i == 4)
                    Assert.Equal(5, LevelManager.LastOpenedLevelIndex); // after the first wrap
            }
        }
        finally
        {
            LevelManager.LevelIndexChanged -= OnChanged;
        }

        Assert.Equal([0, 1, 2, 3, 4, 2, 3, 4, 2], visited);
        // The event carries the new index and fires once for each unlock, so the changes equal the
        // visited list without its starting 0.
        Assert.Equal(visited.Skip(1), changes);
        // The default of -1 is no valid index, so a key that was never written can't pass for a
        // stored one.
        Assert.Equal(2, _world.Store.GetInt(LevelManager.LevelIndexSaveKey, -1));
        Assert.Equal(5, _world.Store.GetInt(LevelManager.LastOpenedLevelIndexKey, -1));
        Assert.Equal(PreferenceKind.Int, _world.Store.KindOf(LevelManager.LevelIndexSaveKey));
    }

    [Fact]
    public void WithoutTutorials_TheIndexCyclesTheMainLevels_AndNoLevelIsATutorial()
    {
        // The list has to be replaced before Start. With no tutorials the main levels begin at
        // index 0, so the wrap goes from 2 to 0.
        _world.WriteLevelList([], FlowWorld.Mains);
        _world.Start();
        var visited = new List<(int, bool)>();
        for (var i = 0; i < 7; i++)
        {
            visited.Add((LevelManager.LevelIndex, LevelManager.IsTutorialLevel));
            LevelManager.UnlockNextLevel();
        }

        Assert.Equal([(0, false), (1, false), (2, false), (0, false), (1, false), (2, false), (0, false)], visited);
    }

    /// <summary>
    /// Indexes below 2 pick a tutorial directly; from 2 on, the main level is (index - 2) mod 3.
    /// Index 5 gives 3 mod 3 = 0, so M0, and index 7 gives 5 mod 3 = 2, so M2. The largest int
    /// shows that the sum doesn't overflow.
    /// </summary>
    [Theory]
    [InlineData(0, "T0")]
    [InlineData(1, "T1")]
    [InlineData(2, "M0")]
    [InlineData(4, "M2")]
    [InlineData(5, "M0")]
    [InlineData(7, "M2")]
    [InlineData(int.MaxValue, "M2")] // (2^31 - 1 - 2) mod 3 = 2
    public void GetLevelData_GivesTheTutorial_OrTheMainLevelWrappingAround(int index, string expected)
    {
        _world.Start();

        Assert.Equal(expected, LevelManager.GetLevelData(index).Name);
    }

    [Fact]
    public void GetLevelData_OfANegativeIndex_IsAnArithmeticError()
    {
        _world.Start();

        // Assert.Throws accepts only this exact type, so a derived error such as
        // DivideByZeroException would fail the test.
        Assert.Throws<ArithmeticException>(() => LevelManager.GetLevelData(-1));
    }

    [Fact]
    public void AStoredIndex_IsWhereTheNextRunStarts_AndItsFirstLoadCleansNothingUp()
    {
        // The field's world is given up first, because LevelManager is static and this test runs
        // two worlds of its own, one after the other. Dispose runs on the field's world again when
        // the test ends.
        _world.Dispose();
        var store = new MemoryPreferenceStore();
        using (var first = new FlowWorld(store, templateGenerator: false).Start())
        {
            var generator = AddGenerator();
            first.LoadAndWait(LevelManager.RestartLevel);
            LevelManager.UnlockNextLevel();
            LevelManager.UnlockNextLevel();
            first.LoadAndWait(LevelManager.RestartLevel);
            // Two unlocks move the index from 0 to 2, which is M0. The clean-up comes before the
            // second build because T0 was loaded earlier in the same run.
            Assert.Equal(["Generate T0", "CleanUp", "Generate M0"], generator.Calls);
        }

        // Sharing the store is what carries index 2 over. Nothing has been loaded in this run yet,
        // so the first load has no level to clean up and the generator sees one call only.
        using var next = new FlowWorld(store, templateGenerator: false).Start();
        var again = AddGenerator();
        Assert.Equal(2, LevelManager.LevelIndex);
        next.LoadAndWait(LevelManager.RestartLevel);

        Assert.Equal(["Generate M0"], again.Calls);
    }

    [Fact]
    public void LoadLevel_RunsBehindTheSplash_ClearsIsLoading_AndRaisesLevelBeginLoadAndLevelLoadedOnce()
    {
        _world.Start();
        var generator = AddGenerator();
        // Three frames per operation keep the load running long enough for the second LoadLevel
        // call to meet it.
        generator.Frames = 3;
        var loaded = 0;
        var splashWhenLoaded = -1f;
        var begun = new List<string>();
        void OnLoaded()
        {
            loaded++;
            splashWhenLoaded = _world.Splash.Opacity;
        }
        // Taking the state down as text inside the handler fixes what held at the moment of the
        // event; reading it after the load would show other values.
        void OnBegin() => begun.Add($"loading {LevelManager.IsLoading}, calls {generator.Calls.Count}, splash {_world.Splash.Opacity}");
        LevelManager.LevelLoaded += OnLoaded;
        LevelManager.LevelBeginLoad += OnBegin;
        try
        {
            LevelManager.LoadLevel(3);
            Assert.True(LevelManager.IsLoading);
            // The refusal is thrown straight from the call and leaves the running load alone:
            // index 3 still ends as M1, and no second begin event is raised.
            var error = Assert.Throws<InvalidOperationException>(() => LevelManager.LoadLevel(4));
            Assert.Equal("level still loading", error.Message);
            _world.Host.RunUntil(() => !LevelManager.IsLoading, 200);
            _world.Host.RunUntil(() => _world.Splash.Opacity == 0f, 200);
            // A few more frames give a repeated LevelLoaded the chance to show up in the count.
            _world.Host.RunFrames(5);
        }
        finally
        {
            LevelManager.LevelLoaded -= OnLoaded;
            LevelManager.LevelBeginLoad -= OnBegin;
        }

        Assert.Equal(["Generate M1"], generator.Calls);
        // Once, for the load that ran (not for the refused one), before the splash covered the old level.
        Assert.Equal(["loading True, calls 0, splash 0"], begun);
        Assert.Equal(1, loaded);
        Assert.Equal(1f, splashWhenLoaded); // the level was built while the splash covered the view
    }

    /// <summary>
    /// Index 0 has no predecessor, so the first call loads T0 itself. After LoadNextLevel has moved
    /// to 1, the same method does step back to 0.
    /// </summary>
    [Fact]
    public void LoadPreviousLevel_AtTheFirstIndex_ReloadsIt()
    {
        _world.Start();
        var generator = AddGenerator();

        _world.LoadAndWait(LevelManager.LoadPreviousLevel);
        _world.LoadAndWait(LevelManager.LoadNextLevel);
        _world.LoadAndWait(LevelManager.LoadPreviousLevel);

        Assert.Equal(["Generate T0", "CleanUp", "Generate T1", "CleanUp", "Generate T0"], generator.Calls);
        Assert.Equal(0, LevelManager.LevelIndex);
    }

    [Fact]
    public void WithoutAnEnabledGenerator_NothingLoads_AndWithTwo_TheFirstIsUsedWithAWarning()
    {
        _world.Start();
        var disabled = AddGenerator();
        disabled.Enabled = false;

        // A disabled generator doesn't count as one. The error is thrown by the call itself, and
        // IsLoading must stay false or the load further down would be refused as still running.
        var missing = Assert.Throws<MissingObjectException>(LevelManager.RestartLevel);
        Assert.Equal("no one level generators on scene", missing.Message);
        Assert.False(LevelManager.IsLoading);

        var first = AddGenerator("First");
        var second = AddGenerator("Second");
        using var log = Log.Capture();
        _world.LoadAndWait(LevelManager.RestartLevel);

        Assert.Contains(log.Entries, static e => e.Level == LogLevel.Warning && e.Message == "only one level generator using, other was ignored");
        Assert.Equal(["Generate T0"], first.Calls);
        Assert.Empty(second.Calls);
        Assert.Empty(disabled.Calls);
    }

    [Fact]
    public void LevelDataOfAnotherKind_FailsItsLoadWithTheKindError_AndTheNextLoadCanStart()
    {
        _world.WriteLevelData("T0", "\"BuildIndex\": 5", "SceneLevelData");
        _world.Start();
        // This test needs the real template generator, since it is the one that rejects data of
        // another kind; the recording one takes any data.
        var generator = new SceneObject("Generator").AddComponent<Quillmoor.Core.Runtime.Levels.Generators.TemplateLevelGenerator>();
        using var log = Log.Capture();

        LevelManager.RestartLevel();
        // The failure isn't thrown by RestartLevel but logged while the frames run, so the test
        // steps a fixed number of frames and reads the log.
        _world.Host.RunFrames(60);

        var error = Assert.Single(log.Errors);
        Assert.Contains("Level 0 (T0) could not be loaded: этот уровень имеет другой тип", error.Message);
        Assert.False(LevelManager.IsLoading);
        Assert.Empty(_world.LiveLevels());

        // T0 stays unusable, so the index moves to T1 to show that the failed load doesn't block
        // the following one.
        LevelManager.UnlockNextLevel();
        _world.LoadAndWait(LevelManager.RestartLevel);
        Assert.Single(_world.LiveLevels());
        Assert.Equal("T1", generator.CurrentLevelData!.Name);
    }

    [Fact]
    public void ALevelListWithoutMainLevels_IsAnErrorNamingTheFileAndField_WhenLoadedAndWhenUsed()
    {
        const string expected = "Configs/LevelsConfig.json: field 'Main' holds no level; the game needs at least one main level.";
        _world.WriteLevelList(FlowWorld.Tutorials, []);
        _world.Start();
        using var log = Log.Capture();

        // A single call has to report the fault twice with the same text: logged when the list is
        // loaded, and thrown to the caller that needs the list.
        var error = Assert.Throws<InvalidOperationException>(() => LevelManager.ClampLevelIndex(1));

        Assert.Equal(expected, error.Message);
        Assert.Equal(expected, Assert.Single(log.Errors).Message);
    }

    [Fact]
    public void ANewIndex_IsStoredEvenWhenAListenerOfItsChangeFails()
    {
        _world.Start();
        static void Failing(int _) => throw new InvalidOperationException("listener failed");
        LevelManager.LevelIndexChanged += Failing;
        try
        {
            // The listener's exception reaches the caller of UnlockNextLevel, yet the step from 0
            // to 1 must already be in the store.
            Assert.Throws<InvalidOperationException>(LevelManager.UnlockNextLevel);
        }
        finally
        {
            LevelManager.LevelIndexChanged -= Failing;
        }

        Assert.Equal(1, _world.Store.GetInt(LevelManager.LevelIndexSaveKey, -1));
    }

    [Fact]
    public void LoadLevel_WithoutAProjectContext_IsAMissingObjectError_AndLeavesNoLoadRunning()
    {
        _world.Start();
        // A missing generator raises the same exception type, so one is added here to leave the
        // project context as the missing object.
        AddGenerator();
        EngineObject.Destroy(Quillmoor.Core.Runtime.Game.ProjectContext.Instance);
        _world.Host.Step();

        Assert.Throws<MissingObjectException>(LevelManager.RestartLevel);
        Assert.False(LevelManager.IsLoading);
    }
}
