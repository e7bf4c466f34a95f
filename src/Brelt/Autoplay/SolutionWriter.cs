using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Brelt.Engine.Json;
using Brelt.Engine.Platform;

namespace Brelt.App.Autoplay;

/// <summary>
/// Writes recorded steps into a solution file as its "win" or "lose" member. An existing file keeps everything else
/// as written, its other member and its comments included: only the recorded member's list is replaced (or added). A
/// file that is no solution is left alone and refused. The file is replaced whole through <see cref="SafeFile"/>.
/// </summary>
public static class SolutionWriter
{
    /// <exception cref="SolutionException">The file there is no solution or cannot be read or written; the message names it.</exception>
    public static void Write(string path, string member, IReadOnlyList<SolutionStep> steps)
    {
        var list = Format(steps);
        byte[]? bytes;
        try
        {
            bytes = StrictJson.TryReadBytes(path);
            if (bytes is not null)
            {
                using var doc = StrictJson.Parse(bytes);
                LevelSolution.CheckPartial(doc.RootElement, path);
            }
        }
        catch (JsonTextException ex)
        {
            throw new SolutionException(ex.InText ? $"{path}: not valid JSON: {ex.Message}; it was left as it is." : $"{path}: {ex.Message}; it was left as it is.");
        }
        catch (SolutionException ex)
        {
            throw new SolutionException($"{ex.Message} It was left as it is.");
        }
        var text = bytes is null
            ? $"// Recorded by playing (--record-solution).\n{{\n  \"{member}\": {list}\n}}\n"
            : Splice(bytes, member, list);
        try
        {
            SafeFile.WriteAllText(path, text);
        }
        catch (IOException ex)
        {
            throw new SolutionException($"{path}: the recorded play could not be written: {ex.Message}");
        }
    }

    /// <summary>The file's text with <paramref name="member"/>'s value replaced by <paramref name="list"/>, or the member added last.</summary>
    private static string Splice(byte[] bytes, string member, string list)
    {
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        long lastEnd = -1;
        while (reader.Read())
        {
            if (reader.CurrentDepth != 1 || reader.TokenType != JsonTokenType.PropertyName)
                continue;
            var name = reader.GetString();
            reader.Read();
            var start = reader.TokenStartIndex;
            reader.Skip();
            var end = reader.BytesConsumed;
            if (name == member)
                return Text(bytes, 0, start) + list + Text(bytes, end, bytes.Length);
            lastEnd = end;
        }
        // A comma after the last member stays where it was, after the one added: a trailing comma is allowed.
        return Text(bytes, 0, lastEnd) + $",\n  \"{member}\": {list}" + Text(bytes, lastEnd, bytes.Length);
    }

    private static string Text(byte[] bytes, long from, long to) => Encoding.UTF8.GetString(bytes, (int)from, (int)(to - from));

    /// <summary>The steps as a list, a step a line and a path's point a line.</summary>
    public static string Format(IReadOnlyList<SolutionStep> steps)
    {
        var sb = new StringBuilder("[");
        for (var i = 0; i < steps.Count; i++)
        {
            sb.Append(i == 0 ? "\n    " : ",\n    ");
            switch (steps[i])
            {
                case SolutionStep.Wait wait:
                    sb.Append("{ \"wait\": ").Append(Number(wait.Seconds)).Append(" }");
                    break;
                case SolutionStep.Path path:
                    sb.Append("{ ").Append(Start(path.ObjectName, path.From)).Append(", \"path\": [");
                    for (var j = 0; j < path.Points.Count; j++)
                        sb.Append(j == 0 ? "\n      " : ",\n      ")
                            .Append("{ \"time\": ").Append(Number(path.Points[j].Time)).Append(", \"at\": ").Append(Point(path.Points[j].At)).Append(" }");
                    sb.Append("\n    ] }");
                    break;
                case SolutionStep.Drag drag:
                    sb.Append("{ ").Append(Start(drag.ObjectName, drag.From)).Append(", \"to\": ").Append(Point(drag.To))
                        .Append(", \"duration\": ").Append(Number(drag.Duration)).Append(", \"hold\": ").Append(Number(drag.Hold)).Append(" }");
                    break;
            }
        }
        return sb.Append(steps.Count == 0 ? "]" : "\n  ]").ToString();
    }

    private static string Start(string? name, Vector3? from) =>
        name is not null ? $"\"drag\": {JsonSerializer.Serialize(name)}" : $"\"from\": {Point(from!.Value)}";

    // Microseconds and hundred-thousandths of a world unit: far finer than a frame or a pixel.
    private static string Number(double seconds) => Math.Round(seconds, 6).ToString("0.######", CultureInfo.InvariantCulture);

    private static string Point(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"[{Coord(p.X)}, {Coord(p.Y)}, {Coord(p.Z)}]");

    private static string Coord(float v) => Math.Round(v, 5).ToString("0.#####", CultureInfo.InvariantCulture) is "-0" ? "0" : Math.Round(v, 5).ToString("0.#####", CultureInfo.InvariantCulture);
}
