using System.Numerics;
using System.Text.Json;

namespace Brelt.App.Autoplay;

/// <summary>
/// The moves that play a level, read from <c>Levels/&lt;name&gt;.solution.json</c>:
/// <c>{"win": [steps], "lose": [steps]}</c>. A step is one of
/// <c>{"wait": seconds}</c>,
/// <c>{"drag": "ObjectName", "to": [x, y, z], "duration": s, "hold": s}</c> (press on the named object's
/// world position, move to the point over the duration, hold, release), or
/// <c>{"from": [x, y, z], "to": [x, y, z], "duration": s, "hold": s}</c> (the same between two world points).
/// Times are seconds of real time.
/// </summary>
public sealed class LevelSolution
{
    public IReadOnlyList<SolutionStep> Win { get; }

    public IReadOnlyList<SolutionStep>? Lose { get; }

    private LevelSolution(List<SolutionStep> win, List<SolutionStep>? lose)
    {
        Win = win;
        Lose = lose;
    }

    public IReadOnlyList<SolutionStep>? For(string outcome) => outcome == "lose" ? Lose : Win;

    public static LevelSolution Load(string path)
    {
        if (!File.Exists(path))
            throw new SolutionException($"{path}: no solution file for this level.");
        return Parse(File.ReadAllText(path), path);
    }

    public static LevelSolution Parse(string json, string source)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new SolutionException($"{source}: not valid JSON: {ex.Message}");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("win", out var win))
                throw new SolutionException($"{source}: expected an object with a \"win\" list of steps.");
            var lose = root.TryGetProperty("lose", out var l) ? Steps(l, $"{source}: lose") : null;
            return new LevelSolution(Steps(win, $"{source}: win"), lose);
        }
    }

    private static List<SolutionStep> Steps(JsonElement list, string at)
    {
        if (list.ValueKind != JsonValueKind.Array)
            throw new SolutionException($"{at}: expected a list of steps.");
        var steps = new List<SolutionStep>();
        var i = 0;
        foreach (var e in list.EnumerateArray())
        {
            var where = $"{at}[{i++}]";
            if (e.ValueKind != JsonValueKind.Object)
                throw new SolutionException($"{where}: a step is an object.");
            if (e.TryGetProperty("wait", out var w))
            {
                steps.Add(new SolutionStep.Wait(Seconds(w, where + ".wait")));
                continue;
            }
            var to = e.TryGetProperty("to", out var t) ? Point(t, where + ".to") : throw new SolutionException($"{where}: give \"wait\", or \"to\" with \"drag\" or \"from\".");
            var duration = e.TryGetProperty("duration", out var d) ? Seconds(d, where + ".duration") : 0.5f;
            var hold = e.TryGetProperty("hold", out var h) ? Seconds(h, where + ".hold") : 0.1f;
            if (e.TryGetProperty("drag", out var name))
            {
                if (name.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(name.GetString()))
                    throw new SolutionException($"{where}.drag: the name of an object.");
                steps.Add(new SolutionStep.Drag(name.GetString(), null, to, duration, hold));
            }
            else if (e.TryGetProperty("from", out var f))
            {
                steps.Add(new SolutionStep.Drag(null, Point(f, where + ".from"), to, duration, hold));
            }
            else
            {
                throw new SolutionException($"{where}: a move needs \"drag\" (an object name) or \"from\" (a world point).");
            }
        }
        return steps;
    }

    private static float Seconds(JsonElement e, string at)
    {
        if (e.ValueKind != JsonValueKind.Number || e.GetDouble() < 0)
            throw new SolutionException($"{at}: expected seconds (a number, 0 or more).");
        return (float)e.GetDouble();
    }

    private static Vector3 Point(JsonElement e, string at)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3 || e.EnumerateArray().Any(static v => v.ValueKind != JsonValueKind.Number))
            throw new SolutionException($"{at}: expected a world point [x, y, z].");
        var v = e.EnumerateArray().Select(static x => (float)x.GetDouble()).ToArray();
        return new Vector3(v[0], v[1], v[2]);
    }
}

public abstract record SolutionStep
{
    public sealed record Wait(float Seconds) : SolutionStep;

    /// <summary>A drag from a named object's position (or a world point) to a world point.</summary>
    public sealed record Drag(string? ObjectName, Vector3? From, Vector3 To, float Duration, float Hold) : SolutionStep;
}

public sealed class SolutionException(string message) : Exception(message);
