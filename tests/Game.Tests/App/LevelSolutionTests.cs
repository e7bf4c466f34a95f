/*
 * Checks that a level solution in JSON is refused with a message naming the file and the place of
 * the mistake. One test hands texts to LevelSolution.Parse with "s.json" as the name to report.
 * The other goes through LevelSolution.Load, since bad bytes and devices exist only below the
 * level of a string.
 */
using System.Text;
using Brelt.App.Autoplay;

namespace Brelt.Game.Tests.App;

public sealed class LevelSolutionTests
{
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
    public void BadSolution_IsRefusedNamingThePlace(string json, string expected)
    {
        var ex = Assert.Throws<SolutionException>(() => LevelSolution.Parse(json, "s.json"));

        // Compares only the beginning, so a message may go on after the expected text.
        Assert.StartsWith(expected, ex.Message);
    }

    [Fact]
    public void SolutionFile_IsReadThroughTheStrictReader()
    {
        var path = Path.Combine(Path.GetTempPath(), $"brelt-solution-{Guid.NewGuid():N}.json");
        try
        {
            // Written as bytes because a string cannot carry 0xC0, which no valid UTF-8 holds. The
            // text before it is 11 + 35 (Move) + 16 = 62 bytes, so the bad byte is at position 63.
            File.WriteAllBytes(path, [.. Encoding.UTF8.GetBytes($$"""{ "win": [ {{Move}}, { "drag": "Elb"""), 0xC0, .. Encoding.UTF8.GetBytes("""ow", "to": [0, 0, 0] } ] }""")]);

            var bytes = Assert.Throws<SolutionException>(() => LevelSolution.Load(path));
            var device = Assert.Throws<SolutionException>(() => LevelSolution.Load("/dev/null"));

            Assert.StartsWith($"{path}: not valid JSON: line 1, position 63: invalid UTF-8: byte 0xC0", bytes.Message);
            Assert.Equal("/dev/null: a device, pipe or socket, not a regular file", device.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
