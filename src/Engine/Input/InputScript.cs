using System.Numerics;
using System.Text.Json;

namespace Brelt.Engine.Input;

/// <summary>
/// Timed input read from JSON: <c>{"events": [ ... ]}</c>, each event an object with
/// <c>"time"</c> (real seconds since start) or <c>"frame"</c>, a <c>"type"</c> of "press", "move", "release",
/// "keyDown", "keyUp" or "drag", and its values: <c>"x"</c>/<c>"y"</c> screen pixels or <c>"world": [x, y, z]</c>,
/// <c>"button"</c> (0), <c>"key"</c> (a <see cref="Key"/> name); a drag has <c>"from"</c>, <c>"to"</c>
/// (screen pairs or <c>"fromWorld"</c>/<c>"toWorld"</c> triples) and <c>"duration"</c> seconds.
/// </summary>
public sealed class InputScript
{
    public IReadOnlyList<ScriptedEvent> Events { get; }

    private InputScript(List<ScriptedEvent> events)
    {
        // Stable: events due at the same moment keep their order in the file.
        Events = events.OrderBy(static e => e.SortKey).ToList();
    }

    public static InputScript Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException($"{path}: cannot read the input script: {ex.Message}");
        }
        return Parse(text, path);
    }

    public static InputScript Parse(string json, string source = "input script")
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new InputScriptException($"{source}: not valid JSON: {ex.Message}");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("events", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new InputScriptException($"{source}: expected an object with an \"events\" array.");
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

    private static IEnumerable<ScriptedEvent> ParseEvent(JsonElement e, string at, int order)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw new InputScriptException($"{at}: an event is a JSON object.");
        var type = e.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : throw new InputScriptException($"{at}.type: missing.");
        double? time = e.TryGetProperty("time", out var tm) ? Number(tm, at + ".time") : null;
        int? frame = e.TryGetProperty("frame", out var fr) ? (int)Number(fr, at + ".frame") : null;
        if (time is null && frame is null)
            throw new InputScriptException($"{at}: give \"time\" or \"frame\".");
        var button = e.TryGetProperty("button", out var b) ? (int)Number(b, at + ".button") : 0;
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
                if (!Enum.TryParse<Key>(keyName, ignoreCase: true, out var key) || key == Key.None || !Enum.IsDefined(key))
                    throw new InputScriptException($"{at}.key: '{keyName}' is not a key.");
                yield return new ScriptedEvent(time, frame, order, type == "keyDown" ? InputEventKind.KeyDown : InputEventKind.KeyUp, ScriptPoint.None, button, key);
                break;
            case "drag":
                if (time is null)
                    throw new InputScriptException($"{at}: a drag needs \"time\".");
                var from = PointPair(e, "from", "fromWorld", at);
                var to = PointPair(e, "to", "toWorld", at);
                var duration = e.TryGetProperty("duration", out var d) ? Number(d, at + ".duration") : 0.5;
                if (duration < 0)
                    throw new InputScriptException($"{at}.duration: must not be negative.");
                const int steps = 30;
                yield return new ScriptedEvent(time, null, order, InputEventKind.PointerDown, from, button, Key.None);
                for (var i = 1; i <= steps; i++)
                    yield return new ScriptedEvent(time + duration * i / steps, null, order, InputEventKind.PointerMove, ScriptPoint.Lerp(from, to, i / (float)steps), button, Key.None);
                yield return new ScriptedEvent(time + duration, null, order, InputEventKind.PointerUp, to, button, Key.None);
                break;
            default:
                throw new InputScriptException($"{at}.type: '{type}' is not one of press, move, release, keyDown, keyUp, drag.");
        }
    }

    private static ScriptPoint Point(JsonElement e, string xName, string yName, string worldName, string at, bool required)
    {
        if (e.TryGetProperty(worldName, out var w))
            return ScriptPoint.World(Vector(w, 3, $"{at}.{worldName}"));
        var hasX = e.TryGetProperty(xName, out var x);
        var hasY = e.TryGetProperty(yName, out var y);
        if (hasX && hasY)
            return ScriptPoint.Screen(new Vector2((float)Number(x, $"{at}.{xName}"), (float)Number(y, $"{at}.{yName}")));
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
            values[i] = (float)Number(item, $"{at}[{i++}]");
        return new Vector3(values[0], values[1], values[2]);
    }

    private static double Number(JsonElement e, string at) =>
        e.ValueKind == JsonValueKind.Number ? e.GetDouble() : throw new InputScriptException($"{at}: expected a number.");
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
public readonly record struct ScriptedEvent(double? Time, int? Frame, int Order, InputEventKind Kind, ScriptPoint Point, int Button, Key Key)
{
    // Frame events are placed as if frames lasted 1/60 s; they are still fired by frame number.
    internal double SortKey => Time ?? Frame!.Value / 60.0;
}

public sealed class InputScriptException(string message) : Exception(message);
