namespace Brelt.Game.Tests.App;

/// <summary>
/// `--validate-assets` over a copy of the assets with one level link broken: each class of damage to a solution or a
/// level data is one line naming the file and the entry, and the run fails.
/// </summary>
public sealed class SolutionValidationTests : IDisposable
{
    private readonly AppRun _app = new();

    public void Dispose() => _app.Dispose();

    private const string Move = """{"drag": "Hand", "to": [1.4, 2.4, 0], "duration": 0.8, "hold": 0.4}""";

    public static TheoryData<string, string, string> Damages => new()
    {
        // The reader's own errors, named by the asset path.
        { "Levels/Sandbox.solution.json", """{"win": [], "extra": 1}""", "Levels/Sandbox.solution.json: extra: unknown member; a solution holds \"win\" and \"lose\"." },
        { "Levels/Sandbox.solution.json", """{"lose": [{"wait": 1}]}""", "Levels/Sandbox.solution.json: expected an object with a \"win\" list of steps." },
        // Drag targets: named, and a joint of the level.
        { "Levels/Sandbox.solution.json", """{"win": [{"drag": "Nobody", "to": [0, 0, 0]}]}""", "Levels/Sandbox.solution.json: win[0].drag: no object 'Nobody' in the level." },
        { "Levels/Sandbox.solution.json", $$"""{"win": [{{Move}}], "lose": [{"drag": "Game Plane", "to": [0, 0, 0]}]}""", "Levels/Sandbox.solution.json: lose[0].drag: 'Game Plane' is no joint the player drags (the level's joints: Forearm, Hand)." },
        // Points on the level's screen.
        { "Levels/Sandbox.solution.json", """{"win": [{"drag": "Hand", "to": [400, 0, 0]}]}""", "Levels/Sandbox.solution.json: win[0].to: [400, 0, 0] is off the screen of the level's camera." },
        { "Levels/Sandbox.solution.json", """{"win": [{"from": [0, 0, -80], "to": [0, 0, 0]}]}""", "Levels/Sandbox.solution.json: win[0].from: [0, 0, -80] is off the game plane (z = 0) the drag moves on." },
        { "Levels/Sandbox.solution.json", """{"win": [{"drag": "Hand", "path": [{"time": 0.2, "at": [0, 0, 0]}, {"time": 0.4, "at": [0, -90, 0]}]}]}""", "Levels/Sandbox.solution.json: win[0].path[1].at: [0, -90, 0] is off the screen of the level's camera." },
        // Times a run can play, and plays that touch the level.
        { "Levels/Sandbox.solution.json", $$"""{"win": [{"wait": 70}, {{Move}}]}""", "Levels/Sandbox.solution.json: win: the play lasts 71.2 s, longer than the 60 s a level's run gives it." },
        { "Levels/Sandbox.solution.json", """{"win": [{"wait": 1}]}""", "Levels/Sandbox.solution.json: win: no move: a play that never touches the level cannot win or lose it." },
        { "Levels/Sandbox.solution.json", $$"""{"win": [{{Move}}], "lose": []}""", "Levels/Sandbox.solution.json: lose: no move: a play that never touches the level cannot win or lose it." },
        // Solutions and levels, each with the other.
        { "Levels/Nowhere.solution.json", $$"""{"win": [{{Move}}]}""", "Levels/Nowhere.solution.json: no level Levels/Nowhere.json for this solution." },
        { "Levels/Extra.json", """{"template": {"name": "Extra", "components": [{"$type": "_Brelt.Scripts.Level.LevelHandler"}]}}""", "Levels/Extra.json: no solution Levels/Extra.solution.json: the level tests have no play to win and lose it by." },
        // Level data and their templates.
        { "LevelData/Duel.json", """{"$type": "Main.Levels.Data.ResourceNameLevelData", "TemplateName": "Gone"}""", "LevelData/Duel.json: TemplateName: no level template Levels/Gone.json." },
        { "LevelData/Duel.json", """{"$type": "Main.Levels.Data.ResourceNameLevelData", "TemplateName": ""}""", "LevelData/Duel.json: TemplateName: empty; name a level under Levels/." },
        { "LevelData/Duel.json", """{"$type": "Main.Levels.Data.ResourceNameLevelData", "TemplateName": "../Templates/Character/Sword"}""", "LevelData/Duel.json: TemplateName: '../Templates/Character/Sword' names no file under Levels/: 'Levels/../Templates/Character/Sword' is not an asset path: empty, '.' and '..' segments are refused." },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void EachDamagedLevelLink_IsOneProblemNamingTheFileAndTheEntry(string file, string text, string expected)
    {
        _app.Write(file, text);

        var run = _app.Run("--validate-assets");

        Assert.True(run.Exit == 1, run.ToString());
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(expected, Assert.Single(lines, l => !l.EndsWith(" problems", StringComparison.Ordinal)));
        Assert.EndsWith(" assets, 1 problems", lines[^1]);
    }
}
