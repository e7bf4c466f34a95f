/*
 * Exercises the two real generators: one copies a template into the game scene, the other adds a
 * whole level scene. Tests write level data into a FlowWorld, start it, load through LevelManager
 * and then inspect the live levels, the scenes and RenderSettings. Level data must be written
 * before the world starts, and most tests load two levels in a row to see the first one removed.
 * Render settings are static, so Dispose resets them after the world is gone.
 */
using Brelt.Engine;
using Brelt.Engine.Rendering;
using Brelt.Engine.SceneManagement;
using Main.Levels.AdditionData;
using Main.Levels.Data;
using Quillmoor.Core.Runtime.Levels;
using Quillmoor.Core.Runtime.Levels.Generators;

namespace Brelt.Game.Tests.Flow;

/// <summary>Levels built from templates and from level scenes, and the extras each level brings.</summary>
public sealed class LevelGeneratorTests : IDisposable
{
    private readonly FlowWorld _world = new();

    public void Dispose()
    {
        _world.Dispose();
        // Fog and sky set by a level would otherwise carry over into the next test.
        RenderSettings.Reset();
    }

    /// <summary>
    /// Relies on the generator being on the first root object of the game scene; if that order
    /// changes, this gives null and the tests fail where they use it.
    /// </summary>
    private TemplateLevelGenerator Generator => _world.GameScene.RootObjects[0].GetComponent<TemplateLevelGenerator>()!;

    [Fact]
    public void ATemplateLevel_IsCopiedIntoTheGameScene_AndInitialisedOnce_AndTheNextLoadRemovesIt()
    {
        _world.Start();

        _world.LoadAndWait(LevelManager.RestartLevel);
        var first = Assert.Single(_world.LiveLevels());
        LevelManager.UnlockNextLevel();
        _world.LoadAndWait(LevelManager.RestartLevel);
        // One more frame lets the removal of the first level finish before live levels are
        // counted.
        _world.Host.Step();

        var second = Assert.Single(_world.LiveLevels());
        Assert.NotSame(first, second);
        Assert.False(first.IsAlive);
        Assert.Equal(1, second.InitCalls);
        Assert.Same(_world.GameScene, second.SceneObject.Scene);
        Assert.Same(second, Generator.CurrentLevel);
        Assert.Equal("T1", Generator.CurrentLevelData!.Name);
    }

    [Fact]
    public void ATemplateThatIsMissing_FailsTheLoadWithAnErrorNamingIt()
    {
        _world.WriteLevelData("T0", "\"TemplateName\": \"Nowhere\"");
        _world.Start();
        using var log = Log.Capture();

        // The call returns normally; the missing template is found while the load runs over the
        // following frames, so the failure is seen in the log and not as an exception.
        LevelManager.RestartLevel();
        _world.Host.RunFrames(30);

        Assert.Contains(log.Errors, static e => e.Message.Contains("Level 0 (T0) could not be loaded: The level template Levels/Nowhere could not be loaded: Levels/Nowhere.json: missing asset"));
        Assert.Empty(_world.LiveLevels());
        // A flag left set here would make later loads be refused as still loading.
        Assert.False(LevelManager.IsLoading);
    }

    [Fact]
    public void EachLevelsExtras_ReplaceThePreviousLevels_BackgroundsAreSwapped_FogAndSkyApplied()
    {
        _world.Write("Templates/Backdrop", """{ "template": { "name": "Backdrop" } }""");
        _world.Write("Materials/Dusk", """{ "$type": "Brelt.Engine.Rendering.Material", "Color": "#203040FF" }""");
        // Both levels use the same background template, so two different backdrop objects prove
        // that the old one was replaced and not kept.
        const string background = """{ "ExtensionData": { "$type": "Main.Levels.AdditionData.Background", "Template": { "$asset": "Templates/Backdrop" } } }""";
        // With two dollar signs only doubled braces are filled in, so the single braces of the
        // JSON stay as they are.
        _world.WriteLevelData("T0", $$"""
            "TemplateName": "Probe", "AdditionsData": [ {{background}},
              { "ExtensionData": { "$type": "Main.Levels.AdditionData.Fog", "IsEnable": true, "Color": "#112233FF", "StartDistance": 4, "EndDistance": 9 } } ]
            """);
        _world.WriteLevelData("T1", $$"""
            "TemplateName": "Probe", "AdditionsData": [ {{background}},
              { "ExtensionData": { "$type": "Main.Levels.AdditionData.Skybox", "Material": { "$asset": "Materials/Dusk" } } } ]
            """);
        _world.Start();

        _world.LoadAndWait(LevelManager.RestartLevel);
        var firstBackdrop = Backdrops().Single();
        Assert.True(RenderSettings.FogEnabled);
        // Each colour byte is divided by 255, so 0x11 (17) becomes about 0.067.
        Assert.Equal((4f, 9f, new Color(0x11 / 255f, 0x22 / 255f, 0x33 / 255f)), (RenderSettings.FogStart, RenderSettings.FogEnd, RenderSettings.FogColor));

        LevelManager.UnlockNextLevel();
        _world.LoadAndWait(LevelManager.RestartLevel);
        _world.Host.Step();

        var secondBackdrop = Backdrops().Single();
        Assert.NotSame(firstBackdrop, secondBackdrop);
        Assert.False(firstBackdrop.IsAlive);
        // Compared by reference, so this also needs the asset store to return one shared instance
        // for a path.
        Assert.Same(_world.Engine.Assets.Load<Material>("Materials/Dusk"), RenderSettings.SkyMaterial);
    }

    [Fact]
    public void AnExtraEntryWithoutItsExtra_IsAnErrorNamingTheFile_AndIsSkipped()
    {
        // An empty object stands for an entry with no extra. The level must still be built, with
        // the one error naming both the file and the position in the list.
        _world.WriteLevelData("T0", "\"TemplateName\": \"Probe\", \"AdditionsData\": [ {} ]");
        _world.Start();
        using var log = Log.Capture();

        _world.LoadAndWait(LevelManager.RestartLevel);

        Assert.Equal("LevelData/T0.json: field 'AdditionsData[0]' has no ExtensionData; the entry is skipped.", Assert.Single(log.Errors).Message);
        Assert.Single(_world.LiveLevels());
    }

    /// <summary>
    /// Filters on IsAlive so that a destroyed backdrop still listed in the scene is not counted.
    /// </summary>
    private List<SceneObject> Backdrops() =>
        _world.GameScene.RootObjects.Where(static o => o.IsAlive && o.Name == "Backdrop").ToList();

    [Fact]
    public void ALevelScene_IsAddedByItsBuildIndex_MadeActive_AndUnloadedByTheNextLoad()
    {
        // This test needs its own build list, so the shared world is closed first. Dispose runs
        // again when the test ends, so FlowWorld must accept being disposed twice.
        _world.Dispose();
        using var world = new FlowWorld(templateGenerator: false);
        // Both levels point at the same scene, so the second load has to unload it and add a new
        // copy; reusing the loaded one would fail the NotSame check.
        world.WriteLevelData("T0", "\"BuildIndex\": 2", "SceneLevelData");
        world.WriteLevelData("T1", "\"BuildIndex\": 2", "SceneLevelData");
        world.Write("Scenes/Level Probe", """{ "roots": [ { "name": "Props" }, { "name": "Root", "components": [ { "$type": "Brelt.Game.Tests.Flow.ProbeLevel" } ] } ] }""");
        // The order of these calls sets the build indices: Entry is 0, Game is 1 and Level Probe
        // is 2, the number used in the level data.
        world.Engine.Scenes.AddToBuild(new FileSceneSource("Entry", world.Engine.Assets));
        world.Engine.Scenes.AddToBuild(new FileSceneSource("Game", world.Engine.Assets));
        world.Engine.Scenes.AddToBuild(new FileSceneSource("Level Probe", world.Engine.Assets));
        world.Engine.Start("Entry");
        world.Engine.Scenes.FindFirst<Quillmoor.Core.Runtime.Game.ProjectContext>()!.Init();
        new SceneObject("Generator").AddComponent<SceneLevelGenerator>();
        var scenes = world.Engine.Scenes;

        world.LoadAndWait(LevelManager.RestartLevel);
        var first = scenes.GetLoadedByName("Level Probe")!;
        Assert.Same(first, scenes.ActiveScene);
        Assert.Equal(1, Assert.Single(world.LiveLevels()).InitCalls);

        LevelManager.UnlockNextLevel();
        world.LoadAndWait(LevelManager.RestartLevel);

        var second = scenes.GetLoadedByName("Level Probe")!;
        Assert.NotSame(first, second);
        Assert.False(first.IsLoaded);
        Assert.Same(second, scenes.ActiveScene);
        Assert.Single(world.LiveLevels());
    }

    [Theory]
    [InlineData("Level 3", true)]
    [InlineData("  Levels of fun", true)]
    [InlineData("Interface", false)]
    [InlineData("The Level", false)]
    public void ALoadedSceneWhoseTrimmedNameBeginsWithLevel_IsTakenForTheLevelScene(string name, bool taken)
    {
        _world.Start();
        _world.Engine.Scenes.CreateScene(name);

        // Trimming applies only to the comparison: the scene found keeps its leading spaces in its
        // name. "The Level" fails because the word must come first.
        Assert.Equal(taken ? name : null, SceneLevelGenerator.FindLevelScene()?.Name);
    }

    [Fact]
    public void AGeneratorGivenAnotherKindOfData_RefusesIt()
    {
        _world.Start();
        var data = _world.Engine.Assets.Load<LevelDataBase>("LevelData/T0")!;
        var sceneGenerator = new SceneObject("Scenes").AddComponent<SceneLevelGenerator>();

        // T0 holds template data in this world, which a scene generator cannot build. Called
        // directly, it throws to the caller instead of logging.
        var error = Assert.Throws<InvalidOperationException>(() => sceneGenerator.Generate(data));

        Assert.Equal("этот уровень имеет другой тип", error.Message);
        // The type is checked before the data is kept, so a refused level does not become the
        // current one.
        Assert.Null(sceneGenerator.CurrentLevelData);
    }
}
