/*
 * Checks how the asset store turns JSON and sound files into objects, and which instance it hands
 * back. Each test writes its files through AssetFixture, loads them by a path without extension
 * and compares the result with values worked out by hand. The synchronous tests need only the
 * store. The LoadAsync tests also start the engine with an empty scene, because a request moves
 * forward as the host steps frames, and then compare its asset with what a plain Load of the same
 * path gives.
 */
using System.Numerics;
using Brelt.Engine.Assets;

namespace Brelt.Engine.Tests.Assets;

public sealed class AssetValueTests : IDisposable
{
    private readonly AssetFixture _assets = new();

    public void Dispose() => _assets.Dispose();

    /// <summary>
    /// One asset holds a field of each kind the reader is tested on, so a failing assertion points
    /// at one conversion. The files it refers to by $asset must be on disk before Load, which
    /// resolves them.
    /// </summary>
    [Fact]
    public void DataAsset_ReadsEveryValueKind_AndKeepsInitialValuesOfAbsentFields()
    {
        _assets.Write("Data/Next", """{ "$type": "ProbeAsset", "Count": 1 }""");
        _assets.Write("Templates/Thing", """{ "template": { "name": "Thing", "components": [ { "$type": "ProbeBehaviour", "_count": 4 } ] } }""");
        _assets.Write("Data/Probe", """
            // comments and trailing commas are allowed
            {
              "$type": "Brelt.Engine.Tests.Assets.ProbeAsset",
              "_hidden": 11,
              "Count": -3, "Big": 9000000000, "Speed": 2.5, "Precise": 0.125, "Flag": true, "Text": "hi",
              "Mood": "Angry",
              "Flat": [1, 2], "Position": [1, 2, 3], "Other": { "x": 4, "z": 6 },
              "Euler": [0, 90, 0], "Raw": [0, 0, 0, 2],
              "Hex": "#FF000080", "Floats": [0.25, 0.5, 0.75],
              "Ease": { "keys": [ { "time": 1, "value": 2 }, [0, 0, 0, 2] ] },
              "Numbers": [1, 2, 3], "Names": ["a", "b"], "Grid": [[1, 2, 3], [4, 5, 6]],
              "Move": { "Offset": [0, 1, 0], "Steps": [ { "Min": 1, "Max": 2 } ] },
              "Shape": { "$type": "Circle", "Radius": 1 },
              "Shapes": [ { "$type": "Square", "Side": 3 }, { "$type": "Brelt.Engine.Tests.Assets.Circle" } ],
              "Next": { "$asset": "Data/Next" },
              "Template": { "$asset": "Templates/Thing" },
              "TemplateRoot": { "$asset": "Templates/Thing" },
              "Optional": 5,
            }
            """);

        var probe = _assets.Store.Load<ProbeAsset>("Data/Probe")!;

        Assert.Equal("Probe", probe.Name);
        Assert.Equal(11, probe.Hidden);
        // Untouched does not occur in the JSON, so "kept" can come only from the class's initial
        // value. Big is 9000000000, beyond the range of an int.
        Assert.Equal((-3, 9000000000L, 2.5f, 0.125, true, "hi", "kept"), (probe.Count, probe.Big, probe.Speed, probe.Precise, probe.Flag, probe.Text, probe.Untouched));
        Assert.Equal(Mood.Angry, probe.Mood);
        Assert.Equal(new Vector2(1, 2), probe.Flat);
        Assert.Equal(new Vector3(1, 2, 3), probe.Position);
        Assert.Equal(new Vector3(4, 0, 6), probe.Other);
        // Three numbers are Euler degrees: 90 about y turns +Z into +X. The comparison is
        // approximate because the rotation goes through trigonometry.
        Assert.True(MathX.Approximately(Vector3.Transform(Vector3.UnitZ, probe.Euler), Vector3.UnitX));
        // Four numbers are a quaternion, and it is normalised: [0, 0, 0, 2] has length 2 and
        // becomes [0, 0, 0, 1].
        Assert.Equal(Quaternion.Identity, probe.Raw);
        // The last pair of hex digits is alpha: 80 is 128, so 128 / 255. The list form below gives
        // three numbers, and alpha falls back to 1.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), probe.Hex);
        Assert.Equal(new Color(0.25f, 0.5f, 0.75f, 1f), probe.Floats);
        // The file lists the key at time 1 before the one at time 0, so this order proves that
        // keys are sorted by time.
        Assert.Equal([0f, 1f], probe.Ease.Keys.Select(k => k.Time));
        Assert.Equal(2f, probe.Ease.Evaluate(1f));
        Assert.Equal([1, 2, 3], probe.Numbers);
        Assert.Equal(["a", "b"], probe.Names);
        Assert.Equal((2, 3, 6), (probe.Grid.GetLength(0), probe.Grid.GetLength(1), probe.Grid[1, 2]));
        Assert.Equal(new Vector3(0, 1, 0), probe.Move!.Offset);
        // Duration is absent from the nested record, so records keep their initial values just as
        // the asset does.
        Assert.Equal(1f, probe.Move.Duration);
        Assert.Equal(2f, Assert.Single(probe.Move.Steps).Max);
        Assert.Equal(MathF.PI, Assert.IsType<Circle>(probe.Shape).Area, 4);
        Assert.Equal(9f, Assert.IsType<Square>(probe.Shapes[0]).Area);
        Assert.IsType<Circle>(probe.Shapes[1]);
        Assert.Same(_assets.Store.Load("Data/Next"), probe.Next);
        Assert.Same(_assets.Store.Load("Templates/Thing"), probe.Template);
        // A field typed as a component gets that component from the template's root object, and
        // from the shared template rather than from a copy.
        Assert.Same(probe.Template!.GetComponent<ProbeBehaviour>(), probe.TemplateRoot);
        Assert.Equal(5, probe.Optional);
    }

    /// <summary>
    /// Shape's AssetPath must come from the JSON while the asset's own AssetPath stays the path it
    /// was loaded from. Treating the name as reserved in records would lose "Pictures/Sky".
    /// </summary>
    [Fact]
    public void RecordField_NamedLikeTheAssetsStorePath_IsData()
    {
        _assets.Write("Data/Probe", """{ "$type": "ProbeAsset", "Shape": { "$type": "Picture", "AssetPath": "Pictures/Sky" } }""");

        var probe = (ProbeAsset)_assets.Store.LoadOrThrow("Data/Probe")!;

        Assert.Equal("Pictures/Sky", Assert.IsType<Picture>(probe.Shape).AssetPath);
        Assert.Equal("Data/Probe", probe.AssetPath);
    }

    [Fact]
    public void Load_OfOnePath_GivesOneSharedInstance_AndTypedLoadsAnswerNullForOtherTypes()
    {
        _assets.Write("Data/Probe", """{ "$type": "ProbeAsset" }""");
        _assets.Write("Templates/Thing", """{ "template": { "components": [ { "$type": "ProbeBehaviour" } ] } }""");

        // The template gives its object no name, so the last segment of the path is used.
        Assert.Equal("Thing", _assets.Store.Load<SceneObject>("Templates/Thing")!.Name);
        var first = _assets.Store.Load("Data/Probe");
        var second = _assets.Store.Load<ProbeAsset>("Data/Probe.json");

        Assert.Same(first, second);
        // Three loads have run by now but only two files were read: "Data/Probe" and
        // "Data/Probe.json" are one cache entry.
        Assert.Equal(2, _assets.Store.FilesRead);
        Assert.Null(_assets.Store.Load<SceneObject>("Data/Probe"));
        // A component type is looked up on the template's root. Tag is not there, so the next load
        // answers null instead of throwing.
        Assert.NotNull(_assets.Store.Load<ProbeBehaviour>("Templates/Thing"));
        Assert.Null(_assets.Store.Load<Tag>("Templates/Thing"));
        Assert.Null(_assets.Store.Load<ProbeAsset>("Templates/Thing"));
    }

    [Fact]
    public void LoadAsync_CompletesOverTwoFrames_WithTheInstanceOfSyncLoads()
    {
        _assets.Write("Data/Probe", """{ "$type": "ProbeAsset", "Count": 2 }""");
        _assets.Engine.Scenes.AddToBuild(new SceneManagement.CodeSceneSource("Empty", static _ => { }));
        _assets.Engine.Start("Empty");

        var request = _assets.Store.LoadAsync("Data/Probe");
        var progress = new List<float> { request.Progress };
        // The count of 10 ends the loop if the request never completes; the comparison of the
        // progress list then fails instead of the test hanging.
        while (!request.IsDone && progress.Count < 10)
        {
            _assets.Host.Step();
            progress.Add(request.Progress);
        }

        Assert.Equal([0f, 0.5f, 1f], progress);
        Assert.Same(_assets.Store.Load("Data/Probe"), request.Asset);
        Assert.Equal(2, request.GetAsset<ProbeAsset>()!.Count);

        // The asset is cached by now, so one step is enough where the first request took two.
        var again = _assets.Store.LoadAsync("Data/Probe");
        _assets.Host.Step();
        Assert.True(again.IsDone);
        Assert.Same(request.Asset, again.Asset);
    }

    [Fact]
    public void LoadAsync_OfMissingAsset_IsDoneWithError()
    {
        _assets.Engine.Scenes.AddToBuild(new SceneManagement.CodeSceneSource("Empty", static _ => { }));
        _assets.Engine.Start("Empty");

        var request = _assets.Store.LoadAsync("Data/Nowhere");
        _assets.Host.RunUntil(() => request.IsDone, 5);

        Assert.Null(request.Asset);
        Assert.Equal("Data/Nowhere.json: missing asset", request.Error);
    }

    [Fact]
    public void LoadAsync_OfASound_GivesTheClipOfSyncLoads()
    {
        Directory.CreateDirectory(Path.Combine(_assets.Root, "Sounds"));
        // The sound is written as raw bytes: eight silent samples at 8000 Hz, the least the store
        // needs here to build a clip.
        File.WriteAllBytes(Path.Combine(_assets.Root, "Sounds/Beep.wav"), Engine.Audio.WavCodec.EncodeMono16(new float[8], 8000));
        _assets.Engine.Scenes.AddToBuild(new SceneManagement.CodeSceneSource("Empty", static _ => { }));
        _assets.Engine.Start("Empty");

        var request = _assets.Store.LoadAsync("Sounds/Beep");
        _assets.Host.RunUntil(() => request.IsDone, 5);

        Assert.Null(request.Error);
        Assert.NotNull(request.Asset);
        Assert.Same(_assets.Store.Load("Sounds/Beep"), request.Asset);
    }

    [Fact]
    public void LoadAsync_ThatFailsOutsideTheReader_EndsWithAnError_AndLeavesTheFrameRunning()
    {
        _assets.Engine.Scenes.AddToBuild(new SceneManagement.CodeSceneSource("Empty", static _ => { }));
        _assets.Engine.Start("Empty");
        using var log = Log.Capture();

        // .NET refuses a NUL character in file paths, so this request fails on the path itself and
        // not on the content of a file.
        var request = _assets.Store.LoadAsync("Data/a\0b");
        _assets.Host.RunUntil(() => request.IsDone, 5);

        Assert.True(request.IsDone);
        Assert.Null(request.Asset);
        Assert.StartsWith("Data/a\0b.json: ", request.Error);
        // The failure is logged once, with the same text the request carries.
        Assert.Equal(request.Error, Assert.Single(log.Errors).Message);
    }
}
