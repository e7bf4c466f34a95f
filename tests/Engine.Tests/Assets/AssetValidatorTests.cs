/*
 * Runs the asset validator over small folders built on disk and compares the problem texts and the
 * summary it returns. Each test fills the fixture, calls Run on the fixture's store once and reads
 * the result. xUnit makes a new instance of the class for each test and disposes it afterwards, so
 * no test starts with the fixture of another.
 */
using Brelt.Engine.Assets;

namespace Brelt.Engine.Tests.Assets;

public sealed class AssetValidatorTests : IDisposable
{
    private readonly AssetFixture _assets = new();

    public void Dispose() => _assets.Dispose();

    [Fact]
    public void Run_ChecksEveryFile_AndReportsOneLinePerProblem()
    {
        _assets.Write("Data/Good", """{ "$type": "ProbeAsset", "Next": { "$asset": "Data/Broken" } }""");
        _assets.Write("Data/Broken", """{ "$type": "ProbeAsset", "Count": "x" }""");
        _assets.Write("Scenes/Build", """{ "scenes": ["Main"] }""");
        _assets.Write("Scenes/Main", """{ "roots": [ { "name": "A", "components": [ { "$type": "ProbeBehaviour", "_onFire": [ { "target": { "$ref": "nope" }, "method": "Hit" } ] } ] } ] }""");
        // Not part of the expected count: the 4 assets are the two data files, the build list and
        // the scene.
        _assets.Write("Levels/One.solution", """{ "not": "an asset" }""");

        var result = AssetValidator.Run(_assets.Store);

        // Data/Good was written first but comes second here. Its line wraps the whole message of
        // Data/Broken, because a broken file also fails the files that refer to it.
        Assert.Equal(
            [
                "Data/Broken.json: Broken: field 'Count': expected a number, got a text",
                "Data/Good.json: Good: field 'Next': asset 'Data/Broken' cannot be loaded: Data/Broken.json: Broken: field 'Count': expected a number, got a text",
                "Scenes/Main.json: A [ProbeBehaviour]: field '_onFire[0].target': no object or component in this file has $id 'nope'",
            ],
            result.Problems);
        Assert.Equal("4 assets, 3 problems", result.Summary);
    }

    [Fact]
    public void Run_ChecksSoundFilesToo()
    {
        Directory.CreateDirectory(Path.Combine(_assets.Root, "Sounds"));
        File.WriteAllBytes(Path.Combine(_assets.Root, "Sounds/Good.wav"), Engine.Audio.WavCodec.EncodeMono16(new float[8], 8000));
        File.WriteAllText(Path.Combine(_assets.Root, "Sounds/Broken.wav"), "not a sound");

        var result = AssetValidator.Run(_assets.Store);

        Assert.StartsWith("Sounds/Broken.wav: ", Assert.Single(result.Problems));
        Assert.Equal("2 assets, 1 problems", result.Summary);
    }

    [Fact]
    public void Run_ReportsAWavWhoseSamplesAreCutOff()
    {
        Directory.CreateDirectory(Path.Combine(_assets.Root, "Sounds"));
        var wav = Engine.Audio.WavCodec.EncodeMono16(new float[8], 8000);
        // Eight 16-bit samples take 16 bytes. After a usual header of 44 bytes, 50 bytes keep only
        // 6 of them, so the header is whole but announces more than follows.
        File.WriteAllBytes(Path.Combine(_assets.Root, "Sounds/Cut.wav"), wav[..50]);

        var result = AssetValidator.Run(_assets.Store);

        var problem = Assert.Single(result.Problems);
        Assert.StartsWith("Sounds/Cut.wav: ", problem);
        Assert.Contains("the file is cut off", problem);
    }
}
