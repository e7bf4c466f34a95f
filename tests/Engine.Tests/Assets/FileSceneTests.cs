/*
 * Loads scenes described by JSON files through the engine's scene system. The constructor runs
 * before each test: it writes a build list with two scenes and registers them, which must come
 * before Start or any load by name or index. Tests then start First and bring in Second, or
 * overwrite one of the files and read it directly to see the error.
 */
using Brelt.Engine.Assets;
using Brelt.Engine.SceneManagement;

namespace Brelt.Engine.Tests.Assets;

public sealed class FileSceneTests : IDisposable
{
    private readonly AssetFixture _assets = new();

    public FileSceneTests()
    {
        _assets.Write("Scenes/Build", """{ "scenes": ["First", "Second"] }""");
        _assets.Write("Scenes/First", """{ "roots": [ { "name": "A", "components": [ { "$type": "ProbeBehaviour", "$id": "p", "_other": { "$ref": "p" } } ] } ] }""");
        _assets.Write("Scenes/Second", """{ "roots": [ { "name": "B" }, { "name": "C", "active": false } ] }""");
        // The position in the list becomes the build index, so First is 0 and Second is 1.
        Assert.True(SceneBuildList.Register(_assets.Engine.Scenes, _assets.Store));
    }

    public void Dispose() => _assets.Dispose();

    [Fact]
    public void BuildList_GivesEachSceneItsIndex_AndScenesLoadByNameOrIndex()
    {
        var first = _assets.Engine.Start("First");
        Assert.Equal((0, "A"), (first.BuildIndex, first.RootObjects[0].Name));
        var probe = first.RootObjects[0].GetComponent<ProbeBehaviour>()!;
        // The component refers to its own $id, so the reference must resolve to the very object
        // being built.
        Assert.Same(probe, probe._other);
        Assert.True(probe.IsActiveAndEnabled);

        var second = Scenes.LoadScene(1);

        Assert.Equal("Second", second.Name);
        Assert.Equal(["B", "C"], second.RootObjects.Select(r => r.Name));
        Assert.False(second.RootObjects[1].ActiveInHierarchy);
        // LoadScene replaces what was loaded unless told otherwise, so the objects of First are
        // gone.
        Assert.False(probe.IsAlive);
        Assert.Same(second, Scenes.ActiveScene);
    }

    [Fact]
    public void AdditiveAsyncLoad_KeepsTheActiveScene_AndEachLoadBuildsNewObjects()
    {
        var first = _assets.Engine.Start("First");

        var op = Scenes.LoadSceneAsync("Second", LoadSceneMode.Additive);
        Assert.Equal(0f, op.Progress);
        _assets.Host.Step();
        // Progress stops at 0.9 after the first frame; the scene is there only after the second.
        Assert.Equal((0.9f, false), (op.Progress, op.IsDone));
        _assets.Host.Step();

        Assert.True(op.IsDone);
        Assert.Equal(2, Scenes.LoadedCount);
        Assert.Same(first, Scenes.ActiveScene);
        var b1 = op.Scene!.RootObjects[0];

        Scenes.UnloadSceneAsync(op.Scene);
        // Unloading is asynchronous as well and needs a frame before b1 counts as destroyed.
        _assets.Host.Step();
        var again = Scenes.LoadScene("Second", LoadSceneMode.Additive);
        // Unlike assets, scene objects are not shared: loading the scene again builds new ones.
        Assert.NotSame(b1, again.RootObjects[0]);
        Assert.False(b1.IsAlive);
    }

    [Fact]
    public void SceneRootThatIsNotAnObject_IsAnErrorNamingItsPlace()
    {
        // Replaces the file after registration; the read below sees the new content.
        _assets.Write("Scenes/Second", """{ "roots": [ { "name": "B" }, "C" ] }""");

        var ex = Assert.Throws<AssetLoadException>(() => _assets.Store.ReadSceneRoots("Scenes/Second"));

        Assert.Equal("Scenes/Second.json: field 'roots[1]': expected an object, got a text", ex.Message);
    }

    [Fact]
    public void BuildList_NamingSceneWithoutFile_IsAnError()
    {
        // Registration has already succeeded with the old list, so the list is read again here to
        // meet the missing scene.
        _assets.Write("Scenes/Build", """{ "scenes": ["First", "Third"] }""");

        var ex = Assert.Throws<AssetLoadException>(() => SceneBuildList.Read(_assets.Store));

        Assert.Equal("Scenes/Build.json: field 'scenes[1]': scene 'Third' has no file Scenes/Third.json", ex.Message);
    }
}
