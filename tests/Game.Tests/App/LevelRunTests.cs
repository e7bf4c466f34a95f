using System.Text.Json;

namespace Brelt.Game.Tests.App;

/// <summary>
/// Runs of the executable that play the level list through the level manager, on a list of 2 tutorial and 3 main
/// levels (all built from the sandbox template, which earns 10 coins a win): each win moves the stored index on, the
/// next run starts where the last one stopped, and the coins earned stay.
/// </summary>
public sealed class LevelRunTests : IDisposable
{
    private static readonly string[] Names = ["T0", "T1", "M0", "M1", "M2"];

    private readonly AppRun _app = new();

    public LevelRunTests()
    {
        foreach (var name in Names)
            _app.Write($"LevelData/{name}.json", """{ "$type": "Main.Levels.Data.ResourceNameLevelData", "TemplateName": "Sandbox" }""");
        _app.Write("Configs/LevelsConfig.json", """
            { "$type": "Main.Levels.Configuration.LevelsConfig", "GameSceneName": "Game", "UIScene": "UI",
              "Tutorial": [ { "$asset": "LevelData/T0" }, { "$asset": "LevelData/T1" } ],
              "Main": [ { "$asset": "LevelData/M0" }, { "$asset": "LevelData/M1" }, { "$asset": "LevelData/M2" } ] }
            """);
    }

    public void Dispose() => _app.Dispose();

    private (AppRun.Result Run, JsonElement Report) Play(params string[] args)
    {
        var report = Path.Combine(_app.Root, "report.json");
        var run = _app.Run(["--headless", "--autoplay", "--start-now", "--report", report, .. args]);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        return (run, doc.RootElement.Clone());
    }

    private static int[] PlayedIndices(JsonElement report) =>
        report.GetProperty("levels").GetProperty("list").EnumerateArray()
            .Where(static l => l.GetProperty("outcome").GetString() == "won")
            .Select(static l => l.GetProperty("index").GetInt32()).ToArray();

    [Fact]
    public void ThreeLevels_ArePlayedInOrder_AndTheNextRunStartsAfterThem_WithTheCoinsKept()
    {
        var (first, report) = Play("--levels", "3");

        Assert.True(first.Exit == 0, first.ToString());
        Assert.Empty(first.Errors);
        Assert.Equal([0, 1, 2], PlayedIndices(report));
        Assert.Equal(0, report.GetProperty("levelIndexAtStart").GetInt32());
        Assert.Equal(3, report.GetProperty("levelIndexAtExit").GetInt32());
        Assert.Equal(30, report.GetProperty("currencies").GetProperty("Coins").GetInt32());

        var (second, again) = Play("--levels", "3");

        Assert.True(second.Exit == 0, second.ToString());
        Assert.Equal(3, again.GetProperty("levelIndexAtStart").GetInt32());
        Assert.Equal([3, 4, 2], PlayedIndices(again)); // after the last main level, the first main level
        Assert.Equal(3, again.GetProperty("levelIndexAtExit").GetInt32());
        Assert.Equal(60, again.GetProperty("currencies").GetProperty("Coins").GetInt32());
    }

    [Theory]
    // --levels, --frames, levels won, whether the run reached its levels
    [InlineData(3, 36000, 3, true)]
    [InlineData(1, 36000, 1, true)]
    [InlineData(3, 200, 1, false)]
    public void FramesAndLevelsTogether_WhicheverLimitIsReachedFirstEndsTheRun(int levels, int frames, int won, bool reached)
    {
        var (run, report) = Play("--levels", levels.ToString(), "--frames", frames.ToString());

        Assert.Equal(won, PlayedIndices(report).Length);
        var ran = report.GetProperty("frames").GetInt32();
        if (reached)
        {
            Assert.True(run.Exit == 0, run.ToString());
            Assert.InRange(ran, 1, frames - 1);
        }
        else
        {
            Assert.Equal(frames, ran);
            Assert.Equal(1, run.Exit); // the autoplay did not reach its levels
        }
    }

    [Fact]
    public void TheLevelOption_StartsAtThatIndex_AndAnIndexPastTheListIsAStartUpError()
    {
        var (run, report) = Play("--level", "4");

        Assert.True(run.Exit == 0, run.ToString());
        Assert.Equal(4, report.GetProperty("levelIndexAtStart").GetInt32());
        Assert.Equal([4], PlayedIndices(report));

        var past = _app.Run("--headless", "--start-now", "--level", "5");
        Assert.Equal(1, past.Exit);
        Assert.Contains("--level 5: Configs/LevelsConfig.json lists 5 levels (indices 0 to 4).", past.Error);
    }

    [Fact]
    public void ALevelWithoutASolution_EndsTheAutoplayRunWithAnErrorNamingIt()
    {
        File.Delete(Path.Combine(_app.Assets, "Levels", "Sandbox.solution.json"));

        var (run, _) = Play("--levels", "2");

        Assert.Equal(1, run.Exit);
        Assert.Contains(run.Errors, static e => e.StartsWith("Autoplay cannot play the level Sandbox: ", StringComparison.Ordinal));
    }

    [Fact]
    public void ALostLevel_IsPlayedAgain_AndTheStoredIndexStays()
    {
        // A level that can be lost: the first main level, built from the first dog level.
        _app.Write("LevelData/M0.json", """{ "$type": "Main.Levels.Data.ResourceNameLevelData", "TemplateName": "FirstSlipper" }""");

        var (run, report) = Play("--level", "2", "--autoplay", "lose", "--levels", "2");

        Assert.True(run.Exit == 0, run.ToString());
        // Each loss is answered with a restart, the last one too: the same level is built again.
        var list = report.GetProperty("levels").GetProperty("list").EnumerateArray()
            .Where(static l => l.GetProperty("outcome").GetString() != "")
            .Select(static l => (l.GetProperty("index").GetInt32(), l.GetProperty("outcome").GetString())).ToArray();
        Assert.Equal([(2, "lost"), (2, "lost")], list);
        Assert.Equal(2, report.GetProperty("levelIndexAtExit").GetInt32());
    }
}
