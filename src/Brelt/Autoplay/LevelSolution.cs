/*
 * Reads the moves of a level from JSON and checks them strictly. Load and Parse differ in where
 * the text comes from; both hand a document to Read, which lets Steps build the win and lose lists
 * with the help of Seconds and Point. What these checks refuse is thrown as a SolutionException
 * whose message leads with the source and the place, such as win[2].to. The results are
 * SolutionStep records, a Wait or a Drag.
 */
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
/// <c>{"from": [x, y, z], "to": [x, y, z], "duration": s, "hold": s}</c> (the same between two world points).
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
        // Read owns the document and disposes it. Its elements are unusable afterwards, so the
        // steps must hold plain strings and numbers, never a JsonElement.
        using (doc)
        {
            var root = doc.RootElement;
            // The kind is tested first because TryGetProperty throws on anything but an object.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("win", out var win))
                throw new SolutionException($"{source}: expected an object with a \"win\" list of steps.");
            OnlyMembers(root, source, RootMembers, "a solution holds \"win\" and \"lose\"");
            // "lose" is read before "win", so when both are wrong the error names "lose". An
            // explicit null is not the same as leaving it out: Steps refuses it as not a list.
            var lose = root.TryGetProperty("lose", out var l) ? Steps(l, $"{source}: lose") : null;
            return new LevelSolution(Steps(win, $"{source}: win"), lose);
        }
    }

    private static readonly string[] RootMembers = ["win", "lose"];
    private static readonly string[] WaitMembers = ["wait"];
    /// <summary>
    /// Both "drag" and "from" are allowed here, so that a step with the two of them reaches the
    /// clearer message in Steps.
    /// </summary>
    private static readonly string[] MoveMembers = ["drag", "from", "to", "duration", "hold"];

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
            // Places count from 0: the second step of the winning list is reported as win[1].
            var where = $"{at}[{i++}]";
            if (e.ValueKind != JsonValueKind.Object)
                throw new SolutionException($"{where}: a step is an object.");
            // The presence of "wait" decides the kind of step, so one that also has "to" fails as
            // having an unknown member.
            if (e.TryGetProperty("wait", out var w))
            {
                OnlyMembers(e, where, WaitMembers, "a wait step holds only \"wait\"");
                steps.Add(new SolutionStep.Wait(Seconds(w, where + ".wait")));
                continue;
            }
            OnlyMembers(e, where, MoveMembers, "a move has drag or from, to, duration and hold");
            var to = e.TryGetProperty("to", out var t) ? Point(t, where + ".to") : throw new SolutionException($"{where}: give \"wait\", or \"to\" with \"drag\" or \"from\".");
            // Left out, a move lasts half a second and the hold a tenth; a value that is present
            // but wrong throws instead of taking the default.
            var duration = e.TryGetProperty("duration", out var d) ? Seconds(d, where + ".duration") : 0.5f;
            var hold = e.TryGetProperty("hold", out var h) ? Seconds(h, where + ".hold") : 0.1f;
            var hasDrag = e.TryGetProperty("drag", out var name);
            var hasFrom = e.TryGetProperty("from", out var f);
            if (hasDrag && hasFrom)
                throw new SolutionException($"{where}: a move starts at \"drag\" (an object name) or \"from\" (a world point), not both.");
            if (hasDrag)
            {
                if (name.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(name.GetString()))
                    throw new SolutionException($"{where}.drag: the name of an object.");
                // Exactly one of the name and the start point is set on a drag, here and in the
                // branch below. The player relies on it: it looks up the name whenever the point
                // is null.
                steps.Add(new SolutionStep.Drag(name.GetString(), null, to, duration, hold));
            }
            else if (hasFrom)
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

/// <summary>
/// A new kind of step needs a case in AutoplayPlayer.Poll as well: its switch has no default, so an
/// unhandled step would never advance.
/// </summary>
public abstract record SolutionStep
{
    public sealed record Wait(float Seconds) : SolutionStep;

    /// <summary>A drag from a named object's position (or a world point) to a world point.</summary>
    public sealed record Drag(string? ObjectName, Vector3? From, Vector3 To, float Duration, float Hold) : SolutionStep;
}

public sealed class SolutionException(string message) : Exception(message);
