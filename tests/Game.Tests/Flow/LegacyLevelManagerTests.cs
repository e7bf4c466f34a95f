/*
 * Checks the static counters of LegacyLevelManager, the levels it builds through the generator
 * assigned to it, and the stored values behind GlobalParameters. The constructor starts a world
 * without a template generator, then puts a recording generator and the manager on one object and
 * activates it last. The list used holds two tutorials and three main levels, so indices 0 to 4
 * are direct and higher ones wrap within the main levels. Most checks read the preference store or
 * the generator's call list.
 */
using Brelt.Engine;
using Main.Levels;
using Main.Levels.Generators;
using Quillmoor.Meta.Runtime.Analytics;
using Quillmoor.Modules.Saving.Runtime;

namespace Brelt.Game.Tests.Flow;

/// <summary>The older level manager's two counters, its generation through its own generators, and the global player values.</summary>
public sealed class LegacyLevelManagerTests : IDisposable
{
    private readonly FlowWorld _world = new(templateGenerator: false);
    private readonly RecordingGenerator _generator;
    private readonly LegacyLevelManager _manager;

    public LegacyLevelManagerTests()
    {
        _world.Start();
        var obj = new SceneObject("Levels");
        // Kept inactive until Generators is set, so the manager starts with its generator in
        // place.
        obj.SetActive(false);
        _generator = obj.AddComponent<RecordingGenerator>();
        _manager = obj.AddComponent<LegacyLevelManager>();
        _manager.Generators = [_generator];
        obj.SetActive(true);
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void FiveUnlocks_WrapTheIndexToTheFirstMainLevel_WhileTheRealNumberCountsOn()
    {
        var changes = new List<int>();
        LegacyLevelManager.LevelIndexChanged.Add(changes.Add);

        for (var i = 0; i < 5; i++)
            LegacyLevelManager.UnlockNextLevel();

        // Two counters are stored: LevelIndex wraps from 5 back to 2, the first main level, while
        // RealLevelIndex keeps the full count of unlocks.
        Assert.Equal(2, _world.Store.GetInt("LevelIndex", -1));
        Assert.Equal(5, _world.Store.GetInt("RealLevelIndex", -1));
        Assert.Equal([1, 2, 3, 4, 5, 2], changes); // the fifth raises 5, then 2
        // The tracked value ends at the wrapped index, not at the five unlocks.
        Assert.Equal(2, VariableTracker.GetDataAnyWay(LegacyLevelManager.PASSED_LEVELS_KEY).CurrentIntValue);
    }

    [Fact]
    public void Restart_AfterFiveUnlocks_GeneratesTheFirstMainLevel_AsLevelFive_CleaningUpFromTheSecondOn()
    {
        for (var i = 0; i < 5; i++)
            LegacyLevelManager.UnlockNextLevel();
        var loaded = 0;
        // A named local function gives the same delegate for adding and removing; the event is
        // static, so a handler left behind would outlive this test.
        void OnLoaded() => loaded++;
        LegacyLevelManager.LevelLoaded += OnLoaded;
        try
        {
            // Real index 5 gives (5 - 2) mod 3 = 0, so M0 is built. LoadNextLevel moves to 6,
            // which gives 1 and so M1. CleanUp comes only before the second, as nothing was built
            // before the first.
            LegacyLevelManager.Restart();
            LegacyLevelManager.LoadNextLevel();
        }
        finally
        {
            LegacyLevelManager.LevelLoaded -= OnLoaded;
        }
        _world.Host.RunFrames(5);

        Assert.Equal(6, LegacyLevelManager.CurrentLevelIndex);
        Assert.Equal("M1", LegacyLevelManager.CurrentLevelData!.Name);
        Assert.Equal(["Generate M0", "CleanUp", "Generate M1"], _generator.Calls);
        Assert.Equal(2, loaded);
    }

    [Fact]
    public void AttemptCount_IsKeyedByTheCurrentLevelIndex()
    {
        LegacyLevelManager.CurrentLevelIndex = 5;
        GlobalParameters.AttemptCount += 1;
        GlobalParameters.AttemptCount += 1;

        Assert.Equal(2, _world.Store.GetInt("ATTEMPT_COUNT_5", -1));
        // The count is looked up by the current index on every access, so moving to level 6, which
        // has no stored count, reads 0 while level 5 keeps its 2.
        LegacyLevelManager.CurrentLevelIndex = 6;
        Assert.Equal(0, GlobalParameters.AttemptCount);
    }

    [Fact]
    public void TheLevelNumber_IsOneOnAFreshStore_StoresItsText_AndAStoredTextThatIsNoNumberGivesOneWithAnError()
    {
        Assert.Equal(1d, GlobalParameters.DoubleLevelNumber);
        GlobalParameters.DoubleLevelNumber += 1;
        Assert.Equal("2", _world.Store.GetString("LEVELNUM"));

        // Text that is not a number is read as the default of 1 and reported once, instead of
        // throwing.
        SaveManager.Save("LEVELNUM", "two");
        using var log = Log.Capture();
        Assert.Equal(1d, GlobalParameters.DoubleLevelNumber);
        Assert.Contains("\"LEVELNUM\" cannot be read (it holds 'two'", Assert.Single(log.Errors).Message);
    }

    [Fact]
    public void PreviewOfTheFirstLevel_IsAnArithmeticError_NextWrapsTheMainList_AndATutorialIsTheOneGenerated()
    {
        // Index 0 has no level before it, and the call throws instead of wrapping to the last main
        // level. Going forward does wrap: after 4 comes 5, and (5 - 2) mod 3 = 0 is M0.
        Assert.Throws<ArithmeticException>(() => LegacyLevelManager.PreviewLevelData(0));
        Assert.Equal("M0", LegacyLevelManager.NextLevelData(4).Name);
        // Index 0 is a tutorial by position, yet this is false until Restart has generated that
        // level.
        Assert.False(LegacyLevelManager.IsTutorialLevelIndex(0));

        LegacyLevelManager.Restart();

        Assert.True(LegacyLevelManager.IsTutorialLevelIndex(0));
        Assert.False(LegacyLevelManager.IsTutorialLevelIndex(1));
    }

    [Fact]
    public void Generate_WithoutAManagerInTheScene_IsAMissingObjectError()
    {
        EngineObject.Destroy(_manager.SceneObject);
        // The step lets the destruction take effect before Restart looks for a manager.
        _world.Host.Step();

        Assert.Throws<MissingObjectException>(LegacyLevelManager.Restart);
        Assert.Empty(LevelGeneratorBase.Active);
    }
}
