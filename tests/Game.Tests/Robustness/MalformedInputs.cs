using System.Text;
using System.Text.Json;

namespace Brelt.Game.Tests.Robustness;

/// <summary>Which reader a file goes through.</summary>
public enum InputRole
{
    /// <summary>A data asset or template: loaded by the resource store.</summary>
    Asset,
    Scene,
    BuildList,
    LevelSolution,
    InputScript,
}

/// <summary>A well-formed file to derive malformed variants from.</summary>
public sealed class SourceFile
{
    public SourceFile(string name, InputRole role, byte[] bytes)
    {
        Name = name;
        Role = role;
        Bytes = bytes;
        Tokens = JsonTokens.Scan(bytes);
    }

    /// <summary>The file relative to the assets folder, with its extension ("Configs/Settings.json").</summary>
    public string Name { get; }

    /// <summary>The store path: the name without ".json".</summary>
    public string StorePath => Name[..^".json".Length];

    public InputRole Role { get; }

    public byte[] Bytes { get; }

    public IReadOnlyList<JsonToken> Tokens { get; }
}

/// <summary>
/// One malformed file. <see cref="Breaks"/> is true when the mutation makes the input invalid whatever the
/// field means, so a loader that accepts it has missed a fault.
/// </summary>
public sealed record Variant(SourceFile Source, string Kind, int Index, bool Breaks, byte[] Bytes)
{
    public override string ToString() => $"{Source.Name} '{Kind}' #{Index}";
}

/// <summary>A kind of damage: makes up to <paramref name="Count"/> variants of a file, or none where it does not apply.</summary>
public sealed record Mutation(string Kind, bool Breaks, int Count, Func<SourceFile, Random, byte[]?> Apply);

/// <summary>
/// Derives malformed variants of the shipped JSON files and of a small input script from a table of mutation
/// kinds. Each variant has its own <see cref="Random"/>, seeded from the file, the kind and the variant's index,
/// so a variant named in a failure is made again the same way, whatever was added to the table since.
/// </summary>
public static class MalformedInputs
{
    private const int Seed = 0x5EED;

    /// <summary>A short scripted session with every event type, in the format of the input script reader.</summary>
    public const string BaseInputScript = """
        // Pointer by frame, keys and drags by time, screen and world points.
        {
          "events": [
            { "frame": 2, "type": "press", "x": 640, "y": 360 },
            { "frame": 3, "type": "move", "world": [0.5, 1.25, 0] },
            { "frame": 4, "type": "release", "button": 0 },
            { "time": 0.2, "type": "keyDown", "key": "A" },
            { "time": 0.25, "type": "keyUp", "key": "A" },
            { "time": 0.5, "type": "drag", "from": [100, 200], "to": [300, 400], "duration": 0.4 },
            { "time": 1.0, "type": "drag", "fromWorld": [0, 0, 0], "toWorld": [1.5, 2, 0], "duration": 0.25, "button": 1 }
          ]
        }
        """;

    public const string InputScriptName = "input-script.json";

    // Members whose values are whole numbers, in the shipped files and the input script.
    private static readonly HashSet<string> WholeNumberMembers = ["frame", "button", "layer", "_layer", "Count", "_logEvery"];

    // Enum-valued members, with two names of the enum whose values OR to a third name (Box | Sphere = Capsule, A | B = C).
    private static readonly Dictionary<string, (string, string)> EnumMembers = new()
    {
        ["Primitive"] = ("Box", "Sphere"),
        ["key"] = ("A", "B"),
    };

    // Members without which the object is not what it claims to be ("$type" only where it picks the class).
    private static readonly HashSet<string> RequiredMembers = ["template", "roots", "scenes", "events", "win", "type", "key", "to", "drag", "method", "target", "$ref", "$asset"];

    private static readonly HashSet<string> PlayabilityTunables = ["_sensitivity", "JointDistanceMax"];

    private static readonly byte[][] InvalidUtf8 =
    [
        [0xFF],
        [0xC3, 0x28], // a lead byte without its continuation
        [0xC0, 0xAF], // an overlong '/'
        [0xED, 0xA0, 0x80], // an encoded surrogate
        [0xF4, 0x90, 0x80, 0x80], // beyond U+10FFFF
    ];

    private static readonly string[] OtherKinds = ["0", "\"text\"", "true", "null", "[]", "{}"];

    public static readonly Mutation[] Table =
    [
        new("lone surrogate in a text", true, 2, static (f, r) => InsertInto(f, r, JsonTokenType.String, "\\ud800"u8.ToArray())),
        new("lone surrogate in a member name", true, 1, static (f, r) => InsertInto(f, r, JsonTokenType.PropertyName, "\\ud800"u8.ToArray())),
        new("invalid UTF-8 in a text", true, 2, static (f, r) => InsertInto(f, r, JsonTokenType.String, InvalidUtf8[r.Next(InvalidUtf8.Length)])),
        new("duplicate member", true, 1, static (f, r) => Pick(f, r, static t => t.Type == JsonTokenType.PropertyName) is { } i
            ? Splice(f.Bytes, f.Tokens[i + 1].End, f.Tokens[i + 1].End, [(byte)',', .. f.Bytes[f.Tokens[i].Start..f.Tokens[i + 1].End]])
            : null),
        // Anything short of the root's closing brace leaves the root open.
        new("truncated", true, 3, static (f, r) => f.Bytes[..r.Next(f.Tokens[0].End - 1)]),
        new("value of another kind", false, 3, SwapKind),
        new("1e400", true, 1, static (f, r) => ReplaceValue(f, r, static t => t.Type == JsonTokenType.Number, _ => "1e400")),
        new("-1e400", true, 1, static (f, r) => ReplaceValue(f, r, static t => t.Type == JsonTokenType.Number, _ => "-1e400")),
        new("fraction for a whole number", true, 1, static (f, r) => ReplaceValue(f, r,
            t => t.Type == JsonTokenType.Number && WholeNumberMembers.Contains(t.Member ?? "") && !Text(f, t).Contains('.'),
            text => text + ".5")),
        new("enum as a comma list", true, 1, EnumCommaList),
        new("enum as a number", true, 1, static (f, r) => ReplaceValue(f, r,
            static t => t.Type == JsonTokenType.String && EnumMembers.ContainsKey(t.Member ?? ""), _ => "2")),
        new("required member removed", true, 1, static (f, r) => Pick(f, r, t => IsRequired(f, t)) is { } i ? RemoveMember(f, i) : null),
        new("unknown member", true, 1, static (f, r) => InsertMember(f, r, "\"zzUnknown\": 0")),
        new("$type of a system type", true, 1, static (f, r) => SetType(f, r, r.Next(2) == 0 ? "System.IO.FileInfo" : "System.Diagnostics.Process")),
        new("$type of an unknown type", true, 1, static (f, r) => SetType(f, r, "Brelt.NoSuchType")),
        new("$ref to a missing id", true, 1, static (f, r) => ReplaceValue(f, r, static t => t.Type == JsonTokenType.String && t.Member == "$ref", _ => "\"no-such-id\"")),
        // A "$ref" names an object of the same file and never recurses; the cycle a file can make is through "$asset".
        new("$asset naming its own file", true, 1, static (f, r) => ReplaceValue(f, r, static t => t.Type == JsonTokenType.String && t.Member == "$asset", _ => $"\"{f.StorePath}\"")),
        new("callback to GetType", true, 1, static (f, r) => ReplaceValue(f, r, static t => t.Type == JsonTokenType.String && t.Member == "method", _ => "\"GetType\"")),
        // The engine's object base overrides ToString, so whether it counts as ours is a matter of rule, not of form.
        new("callback to ToString", false, 1, static (f, r) => ReplaceValue(f, r, static t => t.Type == JsonTokenType.String && t.Member == "method", _ => "\"ToString\"")),
        new("deep nesting", true, 1, static (f, r) => ReplaceValue(f, r, static t => t.IsValue, _ => r.Next(2) == 0
            ? new string('[', 5000) + new string(']', 5000)
            : string.Concat(Enumerable.Repeat("{\"a\": ", 3000)) + "0" + new string('}', 3000))),
        // A quarter of a million characters: enough to show a quadratic path or a fixed buffer, and the run stays short.
        new("huge text", false, 1, static (f, r) => ReplaceValue(f, r, static t => t.Type == JsonTokenType.String, _ => $"\"{new string('x', 1 << 18)}\"")),
        new("tunable at or below zero", true, 4, static (f, r) => f.Name != "Configs/Settings.json" ? null : ReplaceValue(f, r,
            static t => t.Type == JsonTokenType.Number && PlayabilityTunables.Contains(t.Member ?? ""), _ => r.Next(2) == 0 ? "0" : "-1")),
        new("duration at or below zero", false, 1, static (f, r) => f.Name != "Configs/Settings.json" ? null : ReplaceValue(f, r,
            static t => t.Type == JsonTokenType.Number && (t.Member ?? "").EndsWith("Duration", StringComparison.Ordinal), _ => r.Next(2) == 0 ? "0" : "-1")),
    ];

    /// <summary>The files variants are made from: every JSON file under <paramref name="assetsRoot"/>, then the base input script.</summary>
    public static List<SourceFile> Sources(string assetsRoot)
    {
        var files = Directory.EnumerateFiles(assetsRoot, "*.json", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(assetsRoot, p).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .Select(name => new SourceFile(name, RoleOf(name), File.ReadAllBytes(Path.Combine(assetsRoot, name))))
            .ToList();
        files.Add(new SourceFile(InputScriptName, InputRole.InputScript, Encoding.UTF8.GetBytes(BaseInputScript)));
        return files;
    }

    /// <summary>
    /// The most variants of one kind kept for one role of file: a sample spread over the files keeps the run to a few
    /// hundred variants however many files are shipped.
    /// </summary>
    public const int PerKindAndRole = 8;

    public static List<Variant> Generate(IEnumerable<SourceFile> sources)
    {
        var variants = new List<Variant>();
        foreach (var file in sources)
        {
            foreach (var m in Table)
            {
                var made = new List<byte[]>();
                for (var i = 0; i < m.Count; i++)
                {
                    if (m.Apply(file, new Random(SeedOf(file.Name, m.Kind, i))) is not { } bytes)
                        break;
                    // A file with one fitting place gives the same variant every time.
                    if (made.Any(b => b.AsSpan().SequenceEqual(bytes)))
                        continue;
                    made.Add(bytes);
                    variants.Add(new Variant(file, m.Kind, i, m.Breaks, bytes));
                }
            }
        }
        // The same files give the same sample; a new file may change which variants of its kind are kept.
        return variants
            .GroupBy(static v => (v.Kind, v.Source.Role))
            .SelectMany(static g => g.OrderBy(static v => (uint)SeedOf(v.Source.Name, v.Kind, v.Index)).Take(PerKindAndRole))
            .ToList();
    }

    private static InputRole RoleOf(string name) =>
        name == "Scenes/Build.json" ? InputRole.BuildList
        : name.EndsWith(".solution.json", StringComparison.Ordinal) ? InputRole.LevelSolution
        : name.StartsWith("Scenes/", StringComparison.Ordinal) ? InputRole.Scene
        : InputRole.Asset;

    // Stable across runs and machines, unlike string.GetHashCode.
    private static int SeedOf(string file, string kind, int index)
    {
        var hash = 2166136261u;
        foreach (var c in $"{file}|{kind}")
            hash = (hash ^ c) * 16777619u;
        return (int)(hash ^ Seed) + index;
    }

    private static int? Pick(SourceFile f, Random r, Func<JsonToken, bool> where)
    {
        var candidates = new List<int>();
        for (var i = 0; i < f.Tokens.Count; i++)
            if (where(f.Tokens[i]))
                candidates.Add(i);
        return candidates.Count == 0 ? null : candidates[r.Next(candidates.Count)];
    }

    private static string Text(SourceFile f, JsonToken t) => Encoding.UTF8.GetString(f.Bytes, t.Start, t.End - t.Start);

    private static byte[] Splice(byte[] bytes, int start, int end, ReadOnlySpan<byte> insert) =>
        [.. bytes.AsSpan(0, start), .. insert, .. bytes.AsSpan(end)];

    private static byte[] Replace(SourceFile f, int i, string text) =>
        Splice(f.Bytes, f.Tokens[i].Start, f.Tokens[i].End, Encoding.UTF8.GetBytes(text));

    private static byte[]? ReplaceValue(SourceFile f, Random r, Func<JsonToken, bool> where, Func<string, string> with) =>
        Pick(f, r, where) is { } i ? Replace(f, i, with(Text(f, f.Tokens[i]))) : null;

    /// <summary>Puts <paramref name="insert"/> just inside the opening quote of a name or a text.</summary>
    private static byte[]? InsertInto(SourceFile f, Random r, JsonTokenType type, byte[] insert) =>
        Pick(f, r, t => t.Type == type) is { } i ? Splice(f.Bytes, f.Tokens[i].Start + 1, f.Tokens[i].Start + 1, insert) : null;

    /// <summary>Adds a member at the start of a randomly chosen object.</summary>
    private static byte[]? InsertMember(SourceFile f, Random r, string member)
    {
        if (Pick(f, r, static t => t.Type == JsonTokenType.StartObject) is not { } i)
            return null;
        var empty = i + 1 >= f.Tokens.Count || f.Tokens[i + 1].Parent != i;
        return Splice(f.Bytes, f.Tokens[i].Start + 1, f.Tokens[i].Start + 1, Encoding.UTF8.GetBytes(empty ? member : member + ","));
    }

    /// <summary>Renames the class of a "$type", or gives one to an object of a file that names none.</summary>
    private static byte[]? SetType(SourceFile f, Random r, string typeName) =>
        ReplaceValue(f, r, static t => t.Type == JsonTokenType.String && t.Member == "$type", _ => $"\"{typeName}\"")
        ?? InsertMember(f, r, $"\"$type\": \"{typeName}\"");

    /// <summary>Cuts a member out together with the comma after it; a comma left before a closing bracket is allowed.</summary>
    private static byte[] RemoveMember(SourceFile f, int name)
    {
        var end = f.Tokens[name + 1].End;
        var next = end;
        while (next < f.Bytes.Length && f.Bytes[next] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')
            next++;
        if (next < f.Bytes.Length && f.Bytes[next] == ',')
            end = next + 1;
        return Splice(f.Bytes, f.Tokens[name].Start, end, []);
    }

    private static bool IsRequired(SourceFile f, JsonToken t)
    {
        if (t.Type != JsonTokenType.PropertyName)
            return false;
        if (t.Member == "$type")
            return t.Parent == 0 || f.Tokens[t.Parent].Member == "components";
        return RequiredMembers.Contains(t.Member!);
    }

    private static byte[]? SwapKind(SourceFile f, Random r)
    {
        if (Pick(f, r, static t => t.IsValue) is not { } i)
            return null;
        var others = OtherKinds.Where(k => KindOf(k) != f.Tokens[i].Type).ToArray();
        return Replace(f, i, others[r.Next(others.Length)]);
    }

    /// <summary>"Box" becomes "Box, Sphere", any other name "Name, Box": a pair the enum parser would OR together.</summary>
    private static byte[]? EnumCommaList(SourceFile f, Random r)
    {
        if (Pick(f, r, static t => t.Type == JsonTokenType.String && EnumMembers.ContainsKey(t.Member ?? "")) is not { } i)
            return null;
        var (first, second) = EnumMembers[f.Tokens[i].Member!];
        var name = Text(f, f.Tokens[i]).Trim('"');
        return Replace(f, i, name == first ? $"\"{first}, {second}\"" : $"\"{name}, {first}\"");
    }

    private static JsonTokenType KindOf(string literal) => literal[0] switch
    {
        '"' => JsonTokenType.String,
        't' => JsonTokenType.True,
        'n' => JsonTokenType.Null,
        '[' => JsonTokenType.StartArray,
        '{' => JsonTokenType.StartObject,
        _ => JsonTokenType.Number,
    };
}
