using System.Numerics;
using _Brelt.Scripts.Level;
using Brelt.App;
using Brelt.Engine;
using Brelt.Engine.Rendering;
using Brelt.Game.Tests.Saving;
using Quillmoor.Core.Runtime.Levels;

namespace Brelt.Game.Tests.App;

/// <summary>
/// A --watch run over a copy of the assets, set up as the command line does, whose files a test saves while it runs;
/// its preference store counts the writes.
/// </summary>
internal sealed class WatchRun : IDisposable
{
    public WatchRun(CommandLine options)
    {
        Runner = new GameRunner(options with { Watch = true }, Log);
        Host = new HeadlessHost(1f / 60f, GameRunner.EngineOptionsFor(options, App.Assets) with { Preferences = Store });
        Run = Runner.Start(Host.Engine)!;
        Reload = Runner.Reloader!;
        Host.RunFrames(30);
    }

    public AppRun App { get; } = new();

    public LogCapture Log { get; } = Engine.Log.Capture();

    public FaultyStore Store { get; } = new();

    public HeadlessHost Host { get; }

    public GameRunner Runner { get; }

    public IPlayRun Run { get; }

    public LiveReload Reload { get; }

    public LevelBase Level => Run.LevelInPlay!.Value.Level;

    public string Read(string relativePath) => File.ReadAllText(Path.Combine(App.Assets, relativePath));

    /// <summary>Saves an asset file of the copy, with a write time of its own (a file saved twice within the file system's tick keeps its time).</summary>
    public void Save(string relativePath, string text)
    {
        var file = Path.Combine(App.Assets, relativePath);
        var before = File.GetLastWriteTimeUtc(file);
        File.WriteAllText(file, text);
        if (File.GetLastWriteTimeUtc(file) <= before)
            File.SetLastWriteTimeUtc(file, before.AddMilliseconds(10));
    }

    public void Dispose()
    {
        Run.Dispose();
        Host.Dispose();
        Log.Dispose();
        App.Dispose();
    }
}

/// <summary>The sandbox played in a --watch run: its files saved on disk while it is played, and what the run shows and keeps frame by frame.</summary>
public sealed class LiveReloadTests : IDisposable
{
    private readonly WatchRun _w = new(new CommandLine { Headless = true, LevelTemplate = "Sandbox", StartNow = true });

    public void Dispose() => _w.Dispose();

    private string SandboxText => _w.Read("Levels/Sandbox.json");

    /// <summary>The level's text with the target zone moved to <paramref name="x"/> (its position written right after its name).</summary>
    private static string WithZoneAt(string level, float x) => System.Text.RegularExpressions.Regex.Replace(level,
        @"(""name"":\s*""Target Zone"",\s*""position"":\s*\[\s*)1\.4", "${1}" + x.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private Transform Zone => _w.Level.Transform.Find("Target Zone")!;

    /// <summary>Steps frames and checks on each that no error shows.</summary>
    private void RunWithoutError(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _w.Host.Step();
            Assert.True(_w.Reload.Error is null, $"frame {i}: {_w.Reload.Error}");
        }
    }

    [Fact]
    public void ASavedLevel_IsRebuiltWithinASecond_InPlay_WithNothingStored()
    {
        var old = _w.Level;
        Assert.Contains("Levels/Sandbox", _w.Reload.Watched);
        Assert.Contains("Materials/Zone", _w.Reload.Watched);
        var writes = _w.Store.Writes;
        var analytics = _w.Host.Engine.Devices.Events.Entries.Count;
        var camera = Camera.Main!;
        var view = (camera.Transform.Position, camera.Transform.Rotation, camera.ViewMatrix);
        // A part the level let go of in play, now at the scene's root, goes with it.
        var released = Zone.Find("Star")!.SceneObject;
        released.Transform.SetParent(null, keepWorldPose: true);
        var edited = WithZoneAt(SandboxText, 0.9f);
        Assert.NotEqual(SandboxText, edited);

        _w.Save("Levels/Sandbox.json", edited);
        RunWithoutError(60);

        Assert.NotSame(old, _w.Level);
        Assert.False(EngineObject.Exists(old));
        Assert.False(EngineObject.Exists(released));
        Assert.Equal(0.9f, Zone.Position.X, 4);
        Assert.True(((LevelHandler)_w.Level).IsPlaying);
        // The level's own camera, rebuilt with it, looks from where the old one did.
        Assert.NotSame(camera, Camera.Main);
        Assert.Equal(view, (Camera.Main!.Transform.Position, Camera.Main.Transform.Rotation, Camera.Main.ViewMatrix));
        Assert.Equal(1, _w.Runner.Report.Reloads);
        Assert.Single(Scenes.ActiveScene.RootObjects, static r => r.GetComponent<LevelHandler>() is not null);
        Assert.Equal(writes, _w.Store.Writes);
        Assert.Equal(analytics, _w.Host.Engine.Devices.Events.Entries.Count);
        Assert.Empty(_w.Log.Errors);
    }

    [Fact]
    public void Watching_AllocatesNothingPerFrame_WhileNothingIsSaved()
    {
        // As long as the level allocation tests warm a level up: its first seconds set things up as it plays.
        _w.Host.RunFrames(240);

        var before = GC.GetAllocatedBytesForCurrentThread();
        _w.Host.RunFrames(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, $"{allocated} bytes over 300 frames");
    }

    [Fact]
    public void AnAssetTheLevelRefersTo_WhenSaved_RebuildsTheLevelWithIt()
    {
        _w.Save("Materials/Zone.json", """{ "$type": "Brelt.Engine.Rendering.Material", "Color": "#FF0000FF" }""");
        RunWithoutError(60);

        Assert.Equal(1, _w.Runner.Report.Reloads);
        var renderers = new List<MeshRenderer>();
        _w.Level.SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        var renderer = renderers.Single(static r => r.SceneObject.Name == "Disc");
        Assert.Equal(new Color(1, 0, 0), renderer.SharedMaterial!.Color);
    }

    [Fact]
    public void AFileSavedInSteps_IsReadOnceWhole_WithoutAnErrorOnTheWay()
    {
        var whole = WithZoneAt(SandboxText, 0.7f);
        var old = _w.Level;

        // An editor's save: emptied, half written, then whole, a few frames apart.
        _w.Save("Levels/Sandbox.json", "");
        RunWithoutError(3);
        _w.Save("Levels/Sandbox.json", whole[..(whole.Length / 2)]);
        RunWithoutError(6);
        Assert.Same(old, _w.Level);
        _w.Save("Levels/Sandbox.json", whole);
        RunWithoutError(60);

        Assert.Equal(1, _w.Runner.Report.Reloads);
        Assert.Equal(0.7f, Zone.Position.X, 4);
    }

    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        // Not JSON: the line and position of the fault.
        { "Levels/Sandbox.json", "{\n  \"root\": {\n    \"name\": \"Sandbox\",,\n", "Levels/Sandbox.json, line 3, position " },
        // A value of the wrong kind: the object and the field, and where the field is when its key is written once...
        { "Materials/Zone.json", """{ "$type": "Brelt.Engine.Rendering.Material", "Color": 12 }""", "Materials/Zone.json, line 1, position 47: Zone: field 'Color': " },
        // ... or once after the only object of its name.
        {
            "Levels/Sandbox.json",
            """
            { "template": { "name": "Sandbox", "children": [
                { "name": "Post", "components": [ { "$type": "Brelt.Engine.Physics.SphereCollider", "_radius": 1 } ] },
                { "name": "Ring", "components": [ { "$type": "Brelt.Engine.Physics.SphereCollider",
                    "_radius": "big" } ] } ] } }
            """,
            "Levels/Sandbox.json, line 4, position 9: Sandbox/Ring [SphereCollider]: field '_radius': "
        },
        // No line where the file leaves it open which key is meant.
        {
            "Levels/Sandbox.json",
            """
            { "template": { "name": "Sandbox", "children": [
                { "name": "Ring", "components": [ { "$type": "Brelt.Engine.Physics.SphereCollider", "_radius": 1 } ] },
                { "name": "Ring", "components": [ { "$type": "Brelt.Engine.Physics.SphereCollider", "_radius": "big" } ] } ] } }
            """,
            "Levels/Sandbox.json: Sandbox/Ring [SphereCollider]: field '_radius': "
        },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenFile_KeepsTheLastGoodLevel_AndShowsItsErrorUntilItIsFixed(string file, string broken, string shown)
    {
        var good = _w.Read(file);
        var old = _w.Level;
        var zone = Zone.Position;

        _w.Save(file, broken);
        _w.Host.RunFrames(60);

        Assert.Same(old, _w.Level);
        Assert.True(EngineObject.Exists(old));
        Assert.True(((LevelHandler)old).IsPlaying);
        Assert.Equal(zone, Zone.Position);
        var error = _w.Reload.Error!;
        Assert.True(error.ToString().StartsWith(shown, StringComparison.Ordinal), error.ToString());
        var onScreen = _w.Reload.Shown;
        Assert.Contains(error.File, onScreen);
        Assert.Contains(error.Message, onScreen);
        Assert.Equal(error.Line > 0, onScreen.Contains($"line {error.Line}, position {error.Position}", StringComparison.Ordinal));
        Assert.Equal(0, _w.Runner.Report.Reloads);

        // Still shown many frames later, then gone once the file loads again.
        _w.Host.RunFrames(120);
        Assert.Equal(onScreen, _w.Reload.Shown);
        _w.Save(file, good);
        _w.Host.RunFrames(60);

        Assert.Null(_w.Reload.Error);
        Assert.Equal("", _w.Reload.Shown);
        Assert.NotSame(old, _w.Level);
        Assert.Equal(1, _w.Runner.Report.Reloads);
    }

    [Fact]
    public void ABrokenPartTheLevelNewlyPlaces_IsSeenWhenFixed()
    {
        const string fresh = "Templates/Fresh.json";
        const string good = """{ "template": { "name": "Fresh", "position": [0, -3, 0] } }""";
        File.WriteAllText(Path.Combine(_w.App.Assets, fresh), good[..20]);
        var placed = System.Text.RegularExpressions.Regex.Replace(SandboxText, @"""children"":\s*\[", "$0 {\"$$template\": \"Templates/Fresh\"},");

        _w.Save("Levels/Sandbox.json", placed);
        _w.Host.RunFrames(60);
        Assert.StartsWith("Templates/Fresh.json, line ", _w.Reload.Error?.ToString() ?? "(no error)");
        Assert.Contains("Templates/Fresh", _w.Reload.Watched);

        _w.Save(fresh, good);
        _w.Host.RunFrames(60);
        Assert.Null(_w.Reload.Error);
        Assert.Equal(1, _w.Runner.Report.Reloads);
        Assert.NotNull(_w.Level.Transform.Find("Fresh"));
        Assert.Contains("Templates/Fresh", _w.Reload.Watched);
        Assert.DoesNotContain("Levels/Gate", _w.Reload.Watched);
    }

    [Fact]
    public void AFileTheLevelDoesNotUse_RebuildsNothing()
    {
        _w.Save("Levels/Gate.json", WithZoneAt(_w.Read("Levels/Gate.json"), 0.5f) + "\n");
        var old = _w.Level;
        _w.Host.RunFrames(90);

        Assert.Same(old, _w.Level);
        Assert.Equal(0, _w.Runner.Report.Reloads);
    }
}

/// <summary>A --watch run of the level list: the level the game built is rebuilt in place, and the game's flow goes on from it.</summary>
public sealed class LiveReloadLevelListTests
{
    [Fact]
    public void TheLevelIsRebuiltInPlace_AndTheRunGoesOnFromIt()
    {
        using var w = new WatchRun(new CommandLine { Headless = true, StartNow = true, Levels = 2 });
        for (var i = 0; i < 600 && w.Run.LevelInPlay is null; i++)
            w.Host.Step();
        var inPlay = w.Run.LevelInPlay!.Value;
        Assert.Equal("Levels/Reach", inPlay.TemplatePath);

        w.Save("Levels/Reach.json", w.Read("Levels/Reach.json") + "\n");
        w.Host.RunFrames(60);

        Assert.Equal(1, w.Runner.Report.Reloads);
        // Watching the rebuilt level allocates nothing either, once it runs steadily.
        w.Host.RunFrames(240);
        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Host.RunFrames(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes over 120 frames");
        var rebuilt = (LevelHandler)w.Level;
        Assert.NotSame(inPlay.Level, rebuilt);
        Assert.True(rebuilt.IsPlaying);
        Assert.Equal(1, w.Runner.Report.Levels.Started);
        // The game's own flow goes on from the rebuilt level, and removes it as it does the levels it built.
        rebuilt.Win();
        w.Host.RunFrames(180);
        Assert.False(EngineObject.Exists(rebuilt));
        Assert.Equal(2, w.Runner.Report.Levels.Started);
        Assert.Equal("Levels/Stretch", w.Run.LevelInPlay!.Value.TemplatePath);
        Assert.Single(Scenes.ActiveScene.RootObjects, static r => r.GetComponent<LevelHandler>() is not null);
        Assert.Empty(w.Log.Errors);
    }
}

/// <summary>A --watch run of a level built from shared parts: a part saved rebuilds the level that places it.</summary>
public sealed class LiveReloadPartTests : IDisposable
{
    private readonly WatchRun _w = new(new CommandLine { Headless = true, LevelTemplate = "Reach", StartNow = true });

    public void Dispose() => _w.Dispose();

    [Fact]
    public void ASavedPart_RebuildsTheLevel_AndABrokenOneShowsItsOwnFile()
    {
        const string part = "Templates/Character/TutorialArm.json";
        Assert.Contains("Templates/Character/TutorialArm", _w.Reload.Watched);
        Assert.Contains("Templates/Level/TutorialBase", _w.Reload.Watched);
        var good = _w.Read(part);
        var old = _w.Level;

        _w.Save(part, good + "\n");
        _w.Host.RunFrames(60);
        Assert.Equal(1, _w.Runner.Report.Reloads);
        Assert.NotSame(old, _w.Level);

        _w.Save(part, good[..(good.Length / 3)]);
        _w.Host.RunFrames(60);
        Assert.StartsWith("Templates/Character/TutorialArm.json, line ", _w.Reload.Error?.ToString());
        Assert.Equal(1, _w.Runner.Report.Reloads);
    }
}
