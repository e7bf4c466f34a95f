using System.Numerics;
using System.Text.Json;
using Brelt.Engine.Json;

namespace Brelt.Engine.Input;

/// <summary>
/// Timed input read from JSON: <c>{"events": [ ... ]}</c>, each event an object with
/// <c>"time"</c> (real seconds since start) or <c>"frame"</c>, a <c>"type"</c> of "press", "move", "release",
/// "keyDown", "keyUp" or "drag", and its values: <c>"x"</c>/<c>"y"</c> screen pixels or <c>"world": [x, y, z]</c>,
/// <c>"button"</c> (0), <c>"key"</c> (a <see cref="Key"/> name); a drag has <c>"from"</c>, <c>"to"</c>
/// (screen pairs or <c>"fromWorld"</c>/<c>"toWorld"</c> triples) and <c>"duration"</c> seconds.
/// Frames and buttons are whole numbers; a member an event of its type does not have is an error.
/// </summary>
public sealed class InputScript
{
    public IReadOnlyList<ScriptedEvent> Events { get; }

    private InputScript(List<ScriptedEvent> events)
    {
        // Stable: events due at the same moment keep their order in the file.
        Events = events.OrderBy(static e => e.SortKey).ToList();
    }

    /// <summary>Reads a script file: a regular file of at most <see cref="StrictJson.MaxFileBytes"/>.</summary>
    /// <exception cref="InputScriptException">The file cannot be read or is not a valid script; the message names it.</exception>
    public static InputScript Load(string path)
    {
        JsonDocument doc;
        try
        {
            doc = StrictJson.ReadFile(path);
        }
        catch (JsonTextException ex)
        {
            throw Fault(path, ex);
        }
        return Read(doc, path);
    }

    /// <exception cref="InputScriptException">Not a valid script; the message starts with <paramref name="source"/>.</exception>
    public static InputScript Parse(string json, string source = "input script")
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

    private static InputScriptException Fault(string source, JsonTextException ex) =>
        new(ex.InText ? $"{source}: not valid JSON: {ex.Message}" : $"{source}: {ex.Message}");

    private static InputScript Read(JsonDocument doc, string source)
    {
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("events", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new InputScriptException($"{source}: expected an object with an \"events\" array.");
            OnlyMembers(root, source + ": ", RootMembers, "a script holds only \"events\"");
            var events = new List<ScriptedEvent>();
            var index = 0;
            foreach (var e in list.EnumerateArray())
            {
                var at = $"{source}: events[{index}]";
                events.AddRange(ParseEvent(e, at, index));
                index++;
            }
            return new InputScript(events);
        }
    }

    private static readonly string[] RootMembers = ["events"];
    private static readonly string[] PointerMembers = ["type", "time", "frame", "button", "x", "y", "world"];
    private static readonly string[] KeyMembers = ["type", "time", "frame", "key"];
    private static readonly string[] DragMembers = ["type", "time", "button", "from", "to", "fromWorld", "toWorld", "duration"];
    private static readonly string[] ScrollMembers = ["type", "time", "frame", "x", "y", "world", "amount"];

    /// <param name="prefix">What comes before the member's name in the message: "s.json: " or "s.json: events[2].".</param>
    private static void OnlyMembers(JsonElement e, string prefix, string[] allowed, string hint)
    {
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw new InputScriptException($"{prefix}{p.Name}: unknown member; {hint}.");
    }

    private static IEnumerable<ScriptedEvent> ParseEvent(JsonElement e, string at, int order)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw new InputScriptException($"{at}: an event is a JSON object.");
        var type = e.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : throw new InputScriptException($"{at}.type: missing.");
        var members = type switch
        {
            "press" or "move" or "release" => PointerMembers,
            "keyDown" or "keyUp" => KeyMembers,
            "drag" => DragMembers,
            "scroll" => ScrollMembers,
            _ => throw new InputScriptException($"{at}.type: '{type}' is not one of press, move, release, keyDown, keyUp, drag, scroll."),
        };
        OnlyMembers(e, at + ".", members, $"a {type} event has {string.Join(", ", members)}");
        double? time = e.TryGetProperty("time", out var tm) ? Number<double>(tm, at + ".time") : null;
        int? frame = e.TryGetProperty("frame", out var fr) ? Number<int>(fr, at + ".frame") : null;
        if (time is null && frame is null)
            throw new InputScriptException($"{at}: give \"time\" or \"frame\".");
        if (time is not null && frame is not null)
            throw new InputScriptException($"{at}: give \"time\" or \"frame\", not both.");
        var button = e.TryGetProperty("button", out var b) ? Number<int>(b, at + ".button") : 0;
        if ((uint)button >= InputState.PointerButtons)
            throw new InputScriptException($"{at}.button: {button} is not a pointer button (0 to {InputState.PointerButtons - 1}).");

        switch (type)
        {
            case "press":
            case "move":
            case "release":
                var kind = type == "press" ? InputEventKind.PointerDown : type == "move" ? InputEventKind.PointerMove : InputEventKind.PointerUp;
                yield return new ScriptedEvent(time, frame, order, kind, Point(e, "x", "y", "world", at, required: kind != InputEventKind.PointerUp), button, Key.None);
                break;
            case "keyDown":
            case "keyUp":
                var keyName = e.TryGetProperty("key", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString()! : throw new InputScriptException($"{at}.key: missing.");
                if (!JsonValues.TryParseEnum(typeof(Key), keyName, ignoreCase: true, out var parsed) || (Key)parsed == Key.None)
                    throw new InputScriptException($"{at}.key: '{keyName}' is not a key.");
                yield return new ScriptedEvent(time, frame, order, type == "keyDown" ? InputEventKind.KeyDown : InputEventKind.KeyUp, ScriptPoint.None, button, (Key)parsed);
                break;
            case "scroll":
                var amount = e.TryGetProperty("amount", out var a) ? Number<float>(a, at + ".amount") : throw new InputScriptException($"{at}.amount: missing (wheel notches, positive away from the user).");
                yield return new ScriptedEvent(time, frame, order, InputEventKind.Scroll, Point(e, "x", "y", "world", at, required: false), 0, Key.None, amount);
                break;
            default:
                if (time is null)
                    throw new InputScriptException($"{at}: a drag needs \"time\".");
                var from = PointPair(e, "from", "fromWorld", at);
                var to = PointPair(e, "to", "toWorld", at);
                var duration = e.TryGetProperty("duration", out var d) ? Number<double>(d, at + ".duration") : 0.5;
                if (duration < 0)
                    throw new InputScriptException($"{at}.duration: must not be negative.");
                const int steps = 30;
                yield return new ScriptedEvent(time, null, order, InputEventKind.PointerDown, from, button, Key.None);
                for (var i = 1; i <= steps; i++)
                    yield return new ScriptedEvent(time + duration * i / steps, null, order, InputEventKind.PointerMove, ScriptPoint.Lerp(from, to, i / (float)steps), button, Key.None);
                yield return new ScriptedEvent(time + duration, null, order, InputEventKind.PointerUp, to, button, Key.None);
                break;
        }
    }

    private static ScriptPoint Point(JsonElement e, string xName, string yName, string worldName, string at, bool required)
    {
        if (e.TryGetProperty(worldName, out var w))
            return ScriptPoint.World(Vector(w, 3, $"{at}.{worldName}"));
        var hasX = e.TryGetProperty(xName, out var x);
        var hasY = e.TryGetProperty(yName, out var y);
        if (hasX && hasY)
            return ScriptPoint.Screen(new Vector2(Number<float>(x, $"{at}.{xName}"), Number<float>(y, $"{at}.{yName}")));
        if (required)
            throw new InputScriptException($"{at}: give \"{xName}\" and \"{yName}\" or \"{worldName}\".");
        return ScriptPoint.None;
    }

    private static ScriptPoint PointPair(JsonElement e, string screenName, string worldName, string at)
    {
        if (e.TryGetProperty(worldName, out var w))
            return ScriptPoint.World(Vector(w, 3, $"{at}.{worldName}"));
        if (e.TryGetProperty(screenName, out var s))
        {
            var v = Vector(s, 2, $"{at}.{screenName}");
            return ScriptPoint.Screen(new Vector2(v.X, v.Y));
        }
        throw new InputScriptException($"{at}: give \"{screenName}\" or \"{worldName}\".");
    }

    private static Vector3 Vector(JsonElement e, int n, string at)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != n)
            throw new InputScriptException($"{at}: expected an array of {n} numbers.");
        var values = new float[3];
        var i = 0;
        foreach (var item in e.EnumerateArray())
            values[i] = Number<float>(item, $"{at}[{i++}]");
        return new Vector3(values[0], values[1], values[2]);
    }

    /// <summary>A number of type <typeparamref name="T"/>: finite, and whole where <typeparamref name="T"/> is an integer.</summary>
    private static T Number<T>(JsonElement e, string at)
        where T : struct
    {
        if (e.ValueKind != JsonValueKind.Number)
            throw new InputScriptException($"{at}: expected a number.");
        return JsonValues.Number(e, typeof(T)) is T value ? value : throw new InputScriptException($"{at}: {JsonValues.NumberMismatch(e, typeof(T))}.");
    }
}

/// <summary>A point of a scripted event: none, a screen pixel, or a world point the camera turns into one.</summary>
public readonly record struct ScriptPoint(int Kind, Vector3 Value)
{
    public static ScriptPoint None => new(0, default);

    public static ScriptPoint Screen(Vector2 p) => new(1, new Vector3(p, 0));

    public static ScriptPoint World(Vector3 p) => new(2, p);

    public bool IsWorld => Kind == 2;

    public bool IsNone => Kind == 0;

    public static ScriptPoint Lerp(ScriptPoint a, ScriptPoint b, float t) => new(a.Kind, Vector3.Lerp(a.Value, b.Value, t));
}

/// <summary>One event of a script, due at a real time or a frame number.</summary>
public readonly record struct ScriptedEvent(double? Time, int? Frame, int Order, InputEventKind Kind, ScriptPoint Point, int Button, Key Key, float Amount = 0f)
{
    // Frame events are placed as if frames lasted 1/60 s; they are still fired by frame number.
    internal double SortKey => Time ?? Frame!.Value / 60.0;
}

public sealed class InputScriptException(string message) : Exception(message);
