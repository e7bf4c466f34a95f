/*
 * Checks how a level's solution file, a JSON object of "win" and "lose" step lists, is refused,
 * loaded and rewritten. Parse takes text plus a name that heads its messages, while Load takes a
 * path and also judges the file's kind and raw bytes. SolutionWriter.Write swaps one list inside
 * the file's existing text, and the tests read the result back through Load to show that both
 * sides agree. The tests share no state, and those that need files work under the temp folder and
 * delete them in a finally block.
 */
using System.Text;
using Brelt.App.Autoplay;

namespace Brelt.Game.Tests.App;

public sealed class LevelSolutionTests
{
    /// <summary>
    /// A valid 35-character step put ahead of a faulty one, so the fault lies in the second step;
    /// its length counts towards the position expected in the message.
    /// </summary>
    private const string Move = """{ "drag": "Hand", "to": [1, 2, 0] }""";

    [Theory]
    [InlineData("""{ "$type": "Brelt.App.Autoplay.LevelSolution", "win": [] }""", "s.json: $type: unknown member; a solution holds \"win\" and \"lose\".")]
    [InlineData("""{ "win": [], "draw": [] }""", "s.json: draw: unknown member; a solution holds \"win\" and \"lose\".")]
    [InlineData("""{ "win": [ { "wait": 1, "drag": "Hand" } ] }""", "s.json: win[0]: drag: unknown member; a wait step holds only \"wait\".")]
    [InlineData("""{ "win": [ { "drag": "Hand", "to": [1, 2, 0], "speed": 3 } ] }""", "s.json: win[0]: speed: unknown member; a move has drag or from, to, duration and hold.")]
    [InlineData("""{ "win": [ { "drag": "Hand", "from": [0, 0, 0], "to": [1, 2, 0] } ] }""", "s.json: win[0]: a move starts at \"drag\" (an object name) or \"from\" (a world point), not both.")]
    [InlineData("""{ "win": [ { "wait": 1e400 } ] }""", "s.json: win[0].wait: expected seconds (a finite number, 0 or more), got 1e400.")]
    [InlineData("""{ "win": [ { "drag": "Hand", "to": [1, 2, 0], "hold": 1e39 } ] }""", "s.json: win[0].hold: expected seconds (a finite number, 0 or more), got 1e39.")]
    [InlineData("""{ "win": [ { "drag": "Hand", "to": [1, -1e400, 0] } ] }""", "s.json: win[0].to[1]: expected a finite number, got -1e400.")]
    [InlineData("""{ "win": [ { "drag": "Hand", "to": [1, 2, "0"] } ] }""", "s.json: win[0].to[2]: expected a finite number, got string.")]
    [InlineData("""{ "win": [ { "drag": "Ha\ud800nd", "to": [1, 2, 0] } ] }""", "s.json: not valid JSON: line 1, position 25: a text holds the escape \\ud800")]
    [InlineData("""{ "win": [ { "\udfff": 1 } ] }""", "s.json: not valid JSON: line 1, position 15: a member name holds the escape \\udfff")]
    [InlineData("""{ "win": [], "win": [] }""", "s.json: not valid JSON: line 1, position 14: duplicate member 'win'")]
    [InlineData("""{ "win": [ { "from": [0, 0, 0], "path": [ { "time": 0.5, "at": [1, 1, 0] } ], "to": [1, 2, 0] } ] }""", "s.json: win[0]: to: unknown member; a move along a path has drag or from, and path.")]
    [InlineData("""{ "win": [ { "path": [ { "time": 0.5, "at": [1, 1, 0] } ] } ] }""", "s.json: win[0]: a move needs \"drag\" (an object name) or \"from\" (a world point).")]
    [InlineData("""{ "win": [ { "drag": "Hand", "path": [] } ] }""", "s.json: win[0].path: expected a list of points")]
    [InlineData("""{ "win": [ { "drag": "Hand", "path": [ { "time": 0.5, "at": [1, 1, 0] }, { "time": 0.5, "at": [2, 1, 0] } ] } ] }""", "s.json: win[0].path[1].time: 0.5 is not later than the point before (0.5).")]
    [InlineData("""{ "win": [ { "drag": "Hand", "path": [ { "time": -1, "at": [1, 1, 0] } ] } ] }""", "s.json: win[0].path[0].time: expected seconds (a finite number, 0 or more), got -1.")]
    [InlineData("""{ "win": [ { "drag": "Hand", "path": [ { "time": 1, "to": [1, 1, 0] } ] } ] }""", "s.json: win[0].path[0]: to: unknown member; a point holds \"time\" and \"at\".")]
    [InlineData("""{ "win": [ { "drag": "Hand", "path": [ { "time": 1 } ] } ] }""", "s.json: win[0].path[0]: a point needs \"time\" and \"at\".")]
    [InlineData("""{ "win": [ { "drag": "Hand", "path": [ { "time": 1, "at": [1, 1] } ] } ] }""", "s.json: win[0].path[0].at: expected a world point [x, y, z].")]
    public void BadSolution_IsRefusedNamingThePlace(string json, string expected)
    {
        var ex = Assert.Throws<SolutionException>(() => LevelSolution.Parse(json, "s.json"));

        // A prefix is compared because some expected texts stop before the message does, as with
        // the surrogate escapes.
        Assert.StartsWith(expected, ex.Message);
    }

    [Fact]
    public void SolutionFile_IsReadThroughTheStrictReader()
    {
        var path = Path.Combine(Path.GetTempPath(), $"brelt-solution-{Guid.NewGuid():N}.json");
        try
        {
            // The bytes are joined by hand because a string could not carry a lone 0xC0, which no
            // valid UTF-8 holds. Before it come 11 characters of opening, the 35 of Move and 16 up
            // to "Elb", 62 in all, so the bad byte is at position 63.
            File.WriteAllBytes(path, [.. Encoding.UTF8.GetBytes($$"""{ "win": [ {{Move}}, { "drag": "Elb"""), 0xC0, .. Encoding.UTF8.GetBytes("""ow", "to": [0, 0, 0] } ] }""")]);

            var bytes = Assert.Throws<SolutionException>(() => LevelSolution.Load(path));
            // The device reads as empty, so the exact message below shows that it was refused for
            // its kind and not for its content.
            var device = Assert.Throws<SolutionException>(() => LevelSolution.Load("/dev/null"));

            Assert.StartsWith($"{path}: not valid JSON: line 1, position 63: invalid UTF-8: byte 0xC0", bytes.Message);
            Assert.Equal("/dev/null: a device, pipe or socket, not a regular file", device.Message);
        }
        finally
        {
            // Deleting a file that does not exist does not throw, so a failed write above still
            // surfaces as itself.
            File.Delete(path);
        }
    }

    [Fact]
    public void ARecordedList_ReplacesOnlyItsMember_KeepingTheRestAsWritten_AndAFileThatIsNoSolutionStays()
    {
        var dir = Directory.CreateTempSubdirectory("brelt-record-");
        try
        {
            var path = Path.Combine(dir.FullName, "s.solution.json");
            // The uneven spacing and the inner comment would be lost if the list were parsed and
            // written out again, so finding this exact text later proves it was left untouched.
            const string lose = """[{"wait": 0.5}, /* kept */ {"drag": "Hand", "to": [1, 0.8, 0]}]""";
            File.WriteAllText(path, $$"""
                // A comment of the designer's.
                { "win": [{"wait": 9}], "lose": {{lose}}, }
                """);
            // One step of each form: a wait, and a path that starts from a world point because its
            // drag name is null. The first point may be at time 0, as only later points must come
            // after the one before.
            SolutionStep[] steps = [new SolutionStep.Wait(0.25f), new SolutionStep.Path(null, new(0, 1, 0), [new(0, new(0, 1.5f, 0)), new(0.4, new(1, 2, 0))])];

            SolutionWriter.Write(path, "win", steps);

            var text = File.ReadAllText(path);
            Assert.StartsWith("// A comment of the designer's.", text);
            // The doubled brace stands for a single one, so the trailing comma after the list has
            // to survive too.
            Assert.Contains($"\"lose\": {lose}, }}", text);
            var read = LevelSolution.Load(path);
            Assert.Equal(steps[0], read.Win[0]);
            var path2 = Assert.IsType<SolutionStep.Path>(read.Win[1]);
            // The lists are different instances, and xUnit compares them point by point, times and
            // positions alike.
            Assert.Equal(((SolutionStep.Path)steps[1]).Points, path2.Points);

            // A new file takes the loss alone; the win is added after it; a file that is no solution is refused, unchanged.
            var fresh = Path.Combine(dir.FullName, "new.solution.json");
            SolutionWriter.Write(fresh, "lose", steps);
            SolutionWriter.Write(fresh, "win", steps[..1]);
            Assert.Equal([steps[0]], LevelSolution.Load(fresh).Win);
            // Comparing the formatted text covers the whole loss list at once, and shows that
            // adding the win did not disturb it.
            Assert.Equal(SolutionWriter.Format(steps), SolutionWriter.Format(LevelSolution.Load(fresh).Lose!));
            // Well-formed JSON whose win is a number. The write below asks for the lose list, yet
            // is still refused, so the members it does not replace are checked as well.
            const string broken = """{ "win": 3 }""";
            File.WriteAllText(path, broken);
            var ex = Assert.Throws<SolutionException>(() => SolutionWriter.Write(path, "lose", steps));
            Assert.Equal($"{path}: win: expected a list of steps. It was left as it is.", ex.Message);
            Assert.Equal(broken, File.ReadAllText(path));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
