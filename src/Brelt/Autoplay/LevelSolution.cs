using System.Numerics;
using System.Text.Json;
using Brelt.Engine.Json;

namespace Brelt.App.Autoplay;

/// <summary>
/// The moves that play a level, read from <c>Levels/&lt;name&gt;.solution.json</c>:
/// <c>{"win": [steps], "lose": [steps]}</c>. A step is one of
/// <c>{"wait": seconds}</c>,
/// <c>{"drag": "ObjectName", "to": [x, y, z], "duration": s, "hold": s}</c> (press on the named object's
/// world position, move to the point over the duration, hold, release), or
/// <c>{"from": [x, y, z], "to": [x, y, z], "duration": s, "hold": s}</c> (the same between two world points), or
/// <c>{"from": [x, y, z], "path": [{"time": s, "at": [x, y, z]}, ...]}</c> (press at the start, pass each point at its
/// time from the press, moving in a line between them, and release at the last one: a drag as a hand made it).
/// Times are seconds of real time. Other members, "$type" included, are errors.
/// </summary>
public sealed class LevelSolution
{
    public IReadOnlyList<SolutionStep> Win { get; }

    /// <summary>
    /// Null when the file has no "lose" member, which differs from an empty list.
    /// </summary>
    public IReadOnlyList<SolutionStep>? Lose { get; }

    private LevelSolution(List<SolutionStep> win, List<SolutionStep>? lose)
    {
        Win = win;
        Lose = lose;
    }

    /// <summary>
    /// Just the exact text "lose" selects the losing moves, and the result may then be null. Any
    /// other outcome, a misspelled one included, gives the winning moves.
    /// </summary>
    public IReadOnlyList<SolutionStep>? For(string outcome) => outcome == "lose" ? Lose : Win;

    /// <exception cref="SolutionException">The file is missing, cannot be read or is not a valid solution; the message names it.</exception>
    public static LevelSolution Load(string path)
    {
        JsonDocument? doc;
        try
        {
            // A false result is reported as a missing file. The exception thrown here passes the
            // catch below, which takes JsonTextException alone.
            if (!StrictJson.TryReadFile(path, out doc))
                throw new SolutionException($"{path}: no solution file for this level.");
        }
        catch (JsonTextException ex)
        {
            throw Fault(path, ex);
        }
        return Read(doc, path);
    }

    /// <exception cref="SolutionException">Not a valid solution; the message starts with <paramref name="source"/>.</exception>
    public static LevelSolution Parse(string json, string source)
    {
        JsonDocument doc;
        try
        {
            doc = StrictJson.Parse(json);
        }
        catch (JsonTextException ex)
        {
            throw Fault(source, ex);
        }
        return Read(doc, source);
    }

    /// <summary>
    /// The "not valid JSON" wording is kept for errors the exception places in the text; for others
    /// its own message follows the source directly.
    /// </summary>
    private static SolutionException Fault(string source, JsonTextException ex) =>
        new(ex.InText ? $"{source}: not valid JSON: {ex.Message}" : $"{source}: {ex.Message}");

    private static LevelSolution Read(JsonDocument doc, string source)
    {
        using (doc)
            return Read(doc.RootElement, source, requireWin: true);
    }

    /// <summary>
    /// Checks a solution being recorded into: as a solution, except that its "win" may be missing still (the loss
    /// recorded first). Throws <see cref="SolutionException"/> naming the place.
    /// </summary>
    internal static void CheckPartial(JsonElement root, string source) => Read(root, source, requireWin: false);

    private static LevelSolution Read(JsonElement root, string source, bool requireWin)
    {
        if (root.ValueKind != JsonValueKind.Object || (requireWin && !root.TryGetProperty("win", out _)))
            throw new SolutionException($"{source}: expected an object with a \"win\" list of steps.");
        OnlyMembers(root, source, RootMembers, "a solution holds \"win\" and \"lose\"");
        var win = root.TryGetProperty("win", out var w) ? Steps(w, $"{source}: win") : [];
        var lose = root.TryGetProperty("lose", out var l) ? Steps(l, $"{source}: lose") : null;
        if (!requireWin && lose is null && !root.TryGetProperty("win", out _))
            throw new SolutionException($"{source}: expected an object with a \"win\" or \"lose\" list of steps.");
        return new LevelSolution(win, lose);
    }

    private static readonly string[] RootMembers = ["win", "lose"];
    private static readonly string[] WaitMembers = ["wait"];
    private static readonly string[] MoveMembers = ["drag", "from", "to", "duration", "hold"];
    private static readonly string[] PathMoveMembers = ["drag", "from", "path"];
    private static readonly string[] PointMembers = ["time", "at"];

    /// <summary>
    /// Names are compared exactly, so "Win" is refused as unknown. The hint completes the message
    /// with what would be accepted.
    /// </summary>
    private static void OnlyMembers(JsonElement e, string at, string[] allowed, string hint)
    {
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw new SolutionException($"{at}: {p.Name}: unknown member; {hint}.");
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
                OnlyMembers(e, where, WaitMembers, "a wait step holds only \"wait\"");
                steps.Add(new SolutionStep.Wait(Seconds(w, where + ".wait")));
                continue;
            }
            var (name, from) = Start(e, where);
            if (e.TryGetProperty("path", out var path))
            {
                OnlyMembers(e, where, PathMoveMembers, "a move along a path has drag or from, and path");
                steps.Add(new SolutionStep.Path(name, from, PathPoints(path, where + ".path")));
                continue;
            }
            OnlyMembers(e, where, MoveMembers, "a move has drag or from, to, duration and hold");
            var to = e.TryGetProperty("to", out var t) ? Point(t, where + ".to") : throw new SolutionException($"{where}: give \"wait\", or \"to\" with \"drag\" or \"from\".");
            var duration = e.TryGetProperty("duration", out var d) ? Seconds(d, where + ".duration") : 0.5f;
            var hold = e.TryGetProperty("hold", out var h) ? Seconds(h, where + ".hold") : 0.1f;
            steps.Add(new SolutionStep.Drag(name, from, to, duration, hold));
        }
        return steps;
    }

    /// <summary>Where a move presses: the object named by "drag" or the world point "from", one of the two.</summary>
    private static (string? Name, Vector3? From) Start(JsonElement e, string where)
    {
        var hasDrag = e.TryGetProperty("drag", out var name);
        var hasFrom = e.TryGetProperty("from", out var f);
        if (hasDrag && hasFrom)
            throw new SolutionException($"{where}: a move starts at \"drag\" (an object name) or \"from\" (a world point), not both.");
        if (hasDrag)
        {
            if (name.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(name.GetString()))
                throw new SolutionException($"{where}.drag: the name of an object.");
            return (name.GetString(), null);
        }
        if (hasFrom)
            return (null, Point(f, where + ".from"));
        if (!e.TryGetProperty("to", out _) && !e.TryGetProperty("path", out _))
            throw new SolutionException($"{where}: give \"wait\", or \"to\" with \"drag\" or \"from\".");
        throw new SolutionException($"{where}: a move needs \"drag\" (an object name) or \"from\" (a world point).");
    }

    /// <summary>The timed points of a path: at least one, each later than the one before, times from the press.</summary>
    private static List<PathPoint> PathPoints(JsonElement list, string at)
    {
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
            throw new SolutionException($"{at}: expected a list of points, {{\"time\": s, \"at\": [x, y, z]}}, at least one.");
        var points = new List<PathPoint>(list.GetArrayLength());
        var i = 0;
        foreach (var e in list.EnumerateArray())
        {
            var where = $"{at}[{i++}]";
            if (e.ValueKind != JsonValueKind.Object)
                throw new SolutionException($"{where}: a point is an object, {{\"time\": s, \"at\": [x, y, z]}}.");
            OnlyMembers(e, where, PointMembers, "a point holds \"time\" and \"at\"");
            if (!e.TryGetProperty("time", out var t) || !e.TryGetProperty("at", out var p))
                throw new SolutionException($"{where}: a point needs \"time\" and \"at\".");
            var time = JsonValues.Number(t, typeof(double)) is double s && s >= 0
                ? s
                : throw new SolutionException($"{where}.time: expected seconds (a finite number, 0 or more), got {Got(t)}.");
            if (points.Count > 0 && time <= points[^1].Time)
                throw new SolutionException($"{where}.time: {t.GetRawText()} is not later than the point before ({points[^1].Time.ToString(System.Globalization.CultureInfo.InvariantCulture)}).");
            points.Add(new PathPoint(time, Point(p, where + ".at")));
        }
        return points;
    }

    /// <summary>
    /// Zero is accepted, and the player then moves at once or does not wait. Negative numbers and
    /// NaN fail the comparison, and a value that is not a float fails the pattern.
    /// </summary>
    private static float Seconds(JsonElement e, string at) =>
        JsonValues.Number(e, typeof(float)) is float s && s >= 0
            ? s
            : throw new SolutionException($"{at}: expected seconds (a finite number, 0 or more), got {Got(e)}.");

    /// <summary>
    /// Quotes a number as it was written, such as -1, and names the kind of anything else, such as
    /// string or null.
    /// </summary>
    private static string Got(JsonElement e) => e.ValueKind == JsonValueKind.Number ? e.GetRawText() : e.ValueKind.ToString().ToLowerInvariant();

    /// <summary>
    /// Needs exactly three numbers, in the order x, y, z. The array test comes first because
    /// GetArrayLength throws on other kinds.
    /// </summary>
    private static Vector3 Point(JsonElement e, string at)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3)
            throw new SolutionException($"{at}: expected a world point [x, y, z].");
        var v = new float[3];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // The index is still that of the current item here, so a bad y is reported at [1].
            v[i] = JsonValues.Number(item, typeof(float)) is float c
                ? c
                : throw new SolutionException($"{at}[{i}]: expected a finite number, got {Got(item)}.");
            i++;
        }
        return new Vector3(v[0], v[1], v[2]);
    }
}

public abstract record SolutionStep
{
    public sealed record Wait(float Seconds) : SolutionStep;

    /// <summary>A drag from a named object's position (or a world point) to a world point.</summary>
    public sealed record Drag(string? ObjectName, Vector3? From, Vector3 To, float Duration, float Hold) : SolutionStep;

    /// <summary>
    /// A drag along timed points: pressed at the named object's position (or a world point), then at each point at its
    /// time from the press (in a line between points), released at the last one at its time.
    /// </summary>
    public sealed record Path(string? ObjectName, Vector3? From, IReadOnlyList<PathPoint> Points) : SolutionStep
    {
        /// <summary>How near a frame's time counts as a point's: the times written are rounded to microseconds.</summary>
        public const double TimeTolerance = 1e-5;

        public double Length => Points[^1].Time;

        /// <summary>Where the pointer is <paramref name="elapsed"/> seconds after the press at <paramref name="from"/>.</summary>
        public Vector3 At(double elapsed, Vector3 from)
        {
            var points = Points;
            if (elapsed + TimeTolerance < points[0].Time)
                return Vector3.Lerp(from, points[0].At, (float)(Math.Max(0, elapsed) / points[0].Time));
            for (var i = 0; i < points.Count; i++)
            {
                if (Math.Abs(elapsed - points[i].Time) <= TimeTolerance)
                    return points[i].At;
                if (i + 1 < points.Count && elapsed < points[i + 1].Time)
                    return Vector3.Lerp(points[i].At, points[i + 1].At, (float)((elapsed - points[i].Time) / (points[i + 1].Time - points[i].Time)));
            }
            return points[^1].At;
        }
    }
}

/// <summary>A point of a path: where the pointer is, <see cref="Time"/> seconds after the press.</summary>
public readonly record struct PathPoint(double Time, Vector3 At);

public sealed class SolutionException(string message) : Exception(message);
