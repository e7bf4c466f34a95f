/*
 * Runs the game's command line over assets that a test has first damaged, and holds it to the exit
 * code and wording the damage should give. Tests hand `_app` a replacement file or edit a shipped
 * one in place, then start the run and read its output, its errors or its JSON report. The damage
 * has to be written before `Run`, as the run is what reads it. xUnit builds a new instance of the
 * class for each case, so one case's damage stays in its own `AppRun`, disposed at the end.
 */
namespace Brelt.Game.Tests.App;

/// <summary>Runs over broken copies of the assets: each problem is a clear error and a non-zero exit, never a crash or a quiet success.</summary>
public sealed class RunOutcomeTests : IDisposable
{
    private readonly AppRun _app = new();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Each row pairs a build list with the start of the line it must cause. The first row lacks
    /// `Entry` and pins only the field name, while the other two pin the zero-based index of the
    /// bad entry: in `["Entry", "Game", "Nowhere"]` that is `scenes[2]`.
    /// </summary>
    public static TheoryData<string, string> BrokenBuildLists => new()
    {
        { """{"scenes": ["Demo", "Game"]}""", "Scenes/Build.json: field 'scenes': " },
        { """{"scenes": ["Entry", "Game", "Build"]}""", "Scenes/Build.json: field 'scenes[2]': 'Build' is not a scene" },
        { """{"scenes": ["Entry", "Game", "Nowhere"]}""", "Scenes/Build.json: field 'scenes[2]': scene 'Nowhere' has no file" },
    };

    [Theory]
    [MemberData(nameof(BrokenBuildLists))]
    public void BuildListWithoutTheEntryScene_OrWithAnUnknownScene_IsAValidationProblem(string buildList, string expected)
    {
        _app.Write("Scenes/Build.json", buildList);

        var run = _app.Run("--validate-assets");

        Assert.Equal(1, run.Exit);
        // Only the start of one line has to match, so the wording after the prefix and the other
        // lines of output stay free to change.
        Assert.Contains(run.Output.Split('\n'), line => line.StartsWith(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// Here the game is started instead of validated, so only the first scene found wanting
    /// matters. The second list does have `Entry`, but `--level-template` also needs `Game`, so
    /// that row fails for the scene levels are played in.
    /// </summary>
    [Theory]
    [InlineData("""{"scenes": ["Demo", "Game"]}""", new[] { "--headless", "--frames", "2" }, "the build list has no scene 'Entry', the scene the game starts in")]
    [InlineData("""{"scenes": ["Entry", "Demo"]}""", new[] { "--headless", "--level-template", "Sandbox", "--frames", "2" }, "the build list has no scene 'Game', the scene levels are played in")]
    [InlineData("""{"scenes": ["Entry", "Game", "Nowhere"]}""", new[] { "--headless", "--frames", "2" }, "scene 'Nowhere' has no file Scenes/Nowhere.json")]
    public void BuildListWithoutTheSceneToStartIn_IsAStartUpError(string buildList, string[] args, string expected)
    {
        _app.Write("Scenes/Build.json", buildList);

        var run = _app.Run(args);

        Assert.Equal(1, run.Exit);
        Assert.StartsWith("Scenes/Build.json: ", run.Error);
        Assert.Contains(expected, run.Error);
    }

    [Fact]
    public void BrokenSettings_ReportItsErrorOnce_ItsReadersSayItCouldNotBeLoaded_AndTheRunFails()
    {
        _app.Write("Configs/Settings.json", """{ "$type": "_Brelt.Scripts.GameplaySettings.Settings", "PlayerInput": { "_sensitivity": "fast" } }""");

        var run = _app.Run("--headless", "--level-template", "Sandbox", "--start-now", "--frames", "10");

        // Kept as a list because three assertions go through it; the two `Assert.Single` calls
        // fail on no match as well as on a second one.
        var errors = run.Errors.ToList();
        Assert.Single(errors, e => e.StartsWith("Configs/Settings.json: ", StringComparison.Ordinal));
        // Its readers say so in one plain line (no exception type, no stack frame), not once per reader and frame.
        Assert.Equal("The configuration _Brelt.Scripts.GameplaySettings.Settings could not be loaded: Configs/Settings.json has errors (reported when it was read).",
            Assert.Single(errors, e => e.Contains("could not be loaded", StringComparison.Ordinal)));
        // A configuration that failed to load must not also be reported as something already
        // taken, in either the Russian or the English wording.
        Assert.DoesNotContain(errors, e => e.Contains("занято не конфигом") || e.Contains("is taken"));
        Assert.NotEqual(0, run.Exit);
    }

    /// <summary>
    /// Solution text, outcome asked for, exit code, and the error expected, where null means that
    /// the run reports no error. The lone wait of 0.5 s touches nothing, so the level ends
    /// undecided. The last row keeps an empty `win` list because a solution without one is refused
    /// by its reader.
    /// </summary>
    public static TheoryData<string, string, int, string?> AutoplayRuns => new()
    {
        // The shipped solution wins.
        { "", "win", 0, null },
        { """{"win": [{"wait": 0.5}]}""", "win", 1, "--autoplay win: the level Sandbox ended without an outcome, not won." },
        // Moves called "lose" that win the level.
        { """{"win": [], "lose": [{"wait": 0.5}, {"drag": "Hand", "to": [1.4, 2.4, 0], "duration": 0.8, "hold": 0.4}, {"wait": 1.0}]}""", "lose", 1, "--autoplay lose: the level Sandbox ended won, not lost." },
    };

    [Theory]
    [MemberData(nameof(AutoplayRuns))]
    public void AutoplayThatMissesItsOutcome_SaysSoAndFails(string solution, string outcome, int exit, string? expected)
    {
        // Only a row that brings its own solution overwrites the file; otherwise the one already
        // in the assets is played.
        if (solution.Length > 0)
            _app.Write("Levels/Sandbox.solution.json", solution);

        var run = _app.Run("--headless", "--level-template", "Sandbox", "--start-now", "--autoplay", outcome);

        Assert.True(exit == run.Exit, run.ToString());
        if (expected is null)
            Assert.Empty(run.Errors);
        else
            Assert.Contains(expected, run.Errors);
    }

    [Fact]
    public void APopupGraphLoopingWhileTheLevelLoads_AndAnEnemyIdlingNoTime_PlayOnWithTheCycleReported()
    {
        var graphPath = Path.Combine(_app.Assets, "Graphs", "PopupsGraph.json");
        var graph = File.ReadAllText(graphPath);
        // The three edits send Start to 'Level loading?' and join the True outputs of both
        // conditions to each other, so while a level loads the graph never reaches a node that
        // waits.
        foreach (var (from, to) in new[]
        {
            ("""{ "From": "Start", "Output": "Output", "To": "Licence accepted?" }""", """{ "From": "Start", "Output": "Output", "To": "Level loading?" }"""),
            ("""{ "From": "Level loading?", "Output": "True", "To": "Wait for the level" }""", """{ "From": "Level loading?", "Output": "True", "To": "Level loading at the tap?" }"""),
            ("""{ "From": "Level loading at the tap?", "Output": "True", "To": "Wait for the level" }""", """{ "From": "Level loading at the tap?", "Output": "True", "To": "Level loading?" }"""),
        })
        {
            // `Replace` returns the text unchanged when it finds nothing, so without this check a
            // reworded asset would leave the graph whole and the test would prove nothing. The
            // `_time` edit below is guarded in the same way.
            Assert.Contains(from, graph);
            graph = graph.Replace(from, to, StringComparison.Ordinal);
        }
        File.WriteAllText(graphPath, graph);
        var levelPath = Path.Combine(_app.Assets, "Levels", "FirstBite.json");
        var level = File.ReadAllText(levelPath);
        Assert.Contains("\"_time\": 2.5,", level);
        File.WriteAllText(levelPath, level.Replace("\"_time\": 2.5,", "\"_time\": 0,", StringComparison.Ordinal));
        var report = Path.Combine(_app.Root, "report.json");

        // FirstBite, its enemy walking off at once, is lost; the graph goes round its conditions while each level loads.
        var run = _app.Run("--headless", "--autoplay", "lose", "--levels", "1", "--level", Levels.ShippedLevels.ListIndexOf("FirstBite").ToString(System.Globalization.CultureInfo.InvariantCulture), "--report", report);

        // Exit 0 is right although the report must list errors: the cycle is reported, but the
        // play still reaches the loss it was asked for.
        Assert.True(run.Exit == 0, run.ToString());
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
        var errors = doc.RootElement.GetProperty("errors").EnumerateArray().Select(static e => e.GetString()!).ToList();
        Assert.Contains(errors, static e => e.StartsWith("Graphs/PopupsGraph.json: ", StringComparison.Ordinal)
            && e.Contains("nodes 'Level loading?', 'Level loading at the tap?' pass on to one another at once", StringComparison.Ordinal));
        Assert.Contains(errors, static e => e.Contains("round the cycle 'Level loading?' → 'Level loading at the tap?' → 'Level loading?'", StringComparison.Ordinal));
        // `--levels 1` leaves one entry to look at. Its template is checked because the level was
        // chosen by its index in the list, not by name.
        var played = doc.RootElement.GetProperty("levels").GetProperty("list")[0];
        Assert.Equal("FirstBite", played.GetProperty("template").GetString());
        Assert.Equal("lost", played.GetProperty("outcome").GetString());
    }
}
