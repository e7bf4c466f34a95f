/*
 * Feeds damaged or unsuitable files to the three readers of JSON: the asset store, the scene build
 * list and the input script. A table of faulty texts is crossed with the readers, and Fail hides
 * how each one is called and how its message begins. Further tests cover a string parsed without a
 * file, input that must be accepted, and paths that hold something other than a regular file of
 * moderate size. That last test creates a pipe and links to a device, so it needs a Unix-like
 * system.
 */
using System.Globalization;
using System.Text;
using Brelt.Engine.Assets;
using Brelt.Engine.Input;
using Brelt.Engine.Json;

namespace Brelt.Engine.Tests.Assets;

/// <summary>Every JSON reader refuses a faulty text as its file's load error, with the line and position of the fault.</summary>
public sealed class MalformedJsonTests : IDisposable
{
    private readonly AssetFixture _assets = new();

    public void Dispose() => _assets.Dispose();

    /// <summary>
    /// Joins text, encoded as UTF-8, with single raw bytes, so that a text can hold sequences no C#
    /// string would encode to. A raw byte must be passed as an int such as 0xFF: the value is
    /// unboxed as int, and a boxed byte would throw.
    /// </summary>
    private static byte[] Bytes(params object[] parts)
    {
        var bytes = new List<byte>();
        foreach (var part in parts)
        {
            if (part is string s)
                bytes.AddRange(Encoding.UTF8.GetBytes(s));
            else
                bytes.Add((byte)(int)part);
        }
        return bytes.ToArray();
    }

    /// <summary>Each text, the place of its fault and a piece of the problem named.</summary>
    public static readonly (string Name, byte[] Text, int Line, int Position, string Problem)[] Texts =
    [
        ("lone surrogate in a value", Bytes("{\n  \"a\": \"x\\ud800y\"\n}"), 2, 10, "a text holds the escape \\ud800"),
        ("lone low surrogate in a member name", Bytes("{ \"\\udc00\": 1 }"), 1, 4, "a member name holds the escape \\udc00"),
        ("high surrogate followed by no low one", Bytes("{ \"a\": [\"\\uD83D\\u0041\"] }"), 1, 10, "the escape \\uD83D"),
        ("invalid UTF-8 byte after a character of two bytes", Bytes("{ \"é\": \"", 0xFF, "\" }"), 1, 9, "invalid UTF-8: byte 0xFF"),
        ("truncated UTF-8 sequence in a comment", Bytes("// caf", 0xC3, "\n{ }"), 1, 7, "invalid UTF-8: byte 0xC3"),
        ("duplicate member", Bytes("{ \"a\": 1,\n  \"a\": 2 }"), 2, 3, "duplicate member 'a'"),
        ("duplicate member spelt with an escape, nested", Bytes("{ \"b\": { \"a\": 1, \"\\u0061\": 2 } }"), 1, 18, "duplicate member 'a'"),
        ("syntax error on the second line", Bytes("{\n  \"a\": }"), 2, 8, "invalid start of a value"),
    ];

    /// <summary>
    /// Pairs every text with every reader, 8 times 3 giving 24 rows. As a method it runs after the
    /// static fields are set, so it may use Readers, declared below it. Rows carry the text's name
    /// instead of its bytes, which keeps them readable in the results.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var t in Texts)
            foreach (var reader in Readers)
                data.Add(t.Name, reader);
        return data;
    }

    private static readonly string[] Readers = ["asset", "build list", "input script file"];

    [Theory]
    [MemberData(nameof(Cases))]
    public void MalformedText_IsTheFilesLoadError_WithLineAndPosition(string name, string reader)
    {
        // Names in Texts must be unique, since the first match is taken.
        var t = Array.Find(Texts, x => x.Name == name);

        var (message, file, prefix) = Fail(reader, t.Text);

        // Lines and positions start at 1, and positions count characters, not bytes: the 0xFF
        // after 'é' is the 9th character of its line though it is the 10th byte. For a bad escape
        // the position is that of the backslash, for a duplicate member that of its opening quote.
        Assert.StartsWith($"{file}: {prefix}line {t.Line}, position {t.Position}: ", message);
        Assert.Contains(t.Problem, message);
    }

    /// <summary>Loads <paramref name="text"/> through one reader; the message and what it must start with.</summary>
    private (string Message, string File, string Prefix) Fail(string reader, byte[] text)
    {
        // The store's readers name the file relative to the asset folder, the script reader by the
        // path it was given. The prefixes differ too, so both are returned with the message.
        switch (reader)
        {
            case "asset":
                File.WriteAllBytes(Path.Combine(_assets.Root, "Bad.json"), text);
                return (Assert.Throws<AssetLoadException>(() => _assets.Store.LoadOrThrow("Bad")).Message, "Bad.json", "bad JSON: ");
            case "build list":
                Directory.CreateDirectory(Path.Combine(_assets.Root, "Scenes"));
                File.WriteAllBytes(Path.Combine(_assets.Root, "Scenes", "Build.json"), text);
                return (Assert.Throws<AssetLoadException>(() => SceneBuildList.Read(_assets.Store)).Message, "Scenes/Build.json", "bad JSON: ");
            default:
                var path = Path.Combine(_assets.Root, "script.json");
                File.WriteAllBytes(path, text);
                return (Assert.Throws<InputScriptException>(() => InputScript.Load(path)).Message, path, "not valid JSON: ");
        }
    }

    [Fact]
    public void LoneSurrogateCharacterInAString_IsRefusedWithItsPlace()
    {
        // Here the surrogate is a real character in the string, not an escape. It has to go in
        // through Parse, because encoding it to UTF-8 for a file would replace it.
        var ex = Assert.Throws<InputScriptException>(() => InputScript.Parse("{ \"events\": [\n { \"type\": \"x\uD800\" } ] }", "s.json"));

        Assert.StartsWith("s.json: not valid JSON: line 2, position 14: the character U+D800", ex.Message);
    }

    [Fact]
    public void ByteOrderMark_IsSkipped_AndPairedEscapesAreText()
    {
        File.WriteAllBytes(Path.Combine(_assets.Root, "script.json"), Bytes(0xEF, 0xBB, 0xBF, """{ "events": [ { "time": 0, "type": "keyDown", "key": "Space" } ] }"""));
        // In a raw C# string the escapes reach the JSON parser untouched. The first two form a
        // valid pair; in b the backslash is itself escaped, so what follows is plain text and must
        // not be taken for a lone surrogate.
        using var doc = StrictJson.Parse("""{ "a": "\ud83d\ude00 \u00e9", "b": "\\ud800" }""");

        Assert.Single(InputScript.Load(Path.Combine(_assets.Root, "script.json")).Events);
        Assert.Equal("\U0001F600 é", doc.RootElement.GetProperty("a").GetString());
        Assert.Equal("\\ud800", doc.RootElement.GetProperty("b").GetString());
    }

    /// <summary>What is at the path instead of a JSON file, and the problem named. The store's file links to the device.</summary>
    public static TheoryData<string, string> NotFiles => new()
    {
        { "device", "a device, pipe or socket, not a regular file" },
        { "pipe", "a device, pipe or socket, not a regular file" },
        { "folder", "a folder, not a file" },
        { "too large", string.Create(CultureInfo.InvariantCulture, $"too large: {StrictJson.MaxFileBytes + 1:N0} bytes, more than the {StrictJson.MaxFileBytes:N0} a JSON file may have") },
    };

    /// <summary>
    /// Each kind of thing is offered to both the asset store and the script reader, which must word
    /// the problem alike. The size case is one byte over the limit.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotFiles))]
    public async Task WhatIsNotARegularFileOfAFewMegabytes_IsRefusedBeforeItIsRead(string what, string problem)
    {
        Place(what, Path.Combine(_assets.Root, "Thing.json"));
        var script = what == "device" ? "/dev/null" : Place(what, Path.Combine(_assets.Root, "script.json"));

        // Opening a pipe waits for a writer, and none comes here: a reader that opens it never returns.
        var load = Task.Run(() => Assert.Throws<AssetLoadException>(() => _assets.Store.LoadOrThrow("Thing")).Message);
        var read = Task.Run(() => Assert.Throws<InputScriptException>(() => InputScript.Load(script)).Message);
        // Both loads run on other threads so that this wait can give up: if one is stuck opening
        // the pipe, the test fails with a timeout after 20 seconds instead of hanging.
        await Task.WhenAll(load, read).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal($"Thing.json: {problem}", await load);
        Assert.Equal($"{script}: {problem}", await read);
    }

    /// <summary>
    /// Creates the thing at the path and returns that path, so that the caller can both load it and
    /// expect it in the message.
    /// </summary>
    private static string Place(string what, string path)
    {
        switch (what)
        {
            case "device":
                File.CreateSymbolicLink(path, "/dev/null");
                break;
            case "pipe":
                // Waits for the command to end, because the pipe must exist before a reader looks
                // at the path.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
                    mkfifo.WaitForExit();
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            default:
                // The text is a valid, empty script padded with spaces, so its size is the only
                // reason for the script reader to refuse it.
                var text = new byte[StrictJson.MaxFileBytes + 1];
                Array.Fill(text, (byte)' ');
                "{\"events\":[]}"u8.CopyTo(text);
                File.WriteAllBytes(path, text);
                break;
        }
        return path;
    }
}
