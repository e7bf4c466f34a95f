using System.Globalization;
using System.Text.Json;

namespace Brelt.Game.Tests.Levels;

/// <summary>
/// The checked-in hashes of every level's plays (LevelReplay.json beside this file in the source tree): per level and
/// play, the frame its play was over and the hash at every checkpoint frame. Read from and written to the source
/// tree, so a rewrite lands where it is committed.
/// </summary>
internal static class ReplayTable
{
    /// <summary>Set to 1 to write the hashes of this run into the table instead of checking them.</summary>
    public const string RewriteVariable = "BRELT_REWRITE_REPLAY";

    public static bool Rewriting => Environment.GetEnvironmentVariable(RewriteVariable) == "1";

    public sealed record Entry(int End, SortedDictionary<int, string> Hashes)
    {
        public static Entry Of(Replay replay) =>
            new(replay.End, new SortedDictionary<int, string>(replay.Checkpoints.ToDictionary(static c => c.Frame, static c => Hex(c.Hash))));
    }

    public static string Hex(ulong hash) => hash.ToString("x16", CultureInfo.InvariantCulture);

    public static string Path { get; } = Locate();

    private static string Locate()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Brelt.sln")))
                return System.IO.Path.Combine(dir.FullName, "tests", "Game.Tests", "Levels", "LevelReplay.json");
        throw new DirectoryNotFoundException($"Brelt.sln was not found above {AppContext.BaseDirectory}: the replay table lives in the source tree.");
    }

    /// <summary>Level → play → entry; empty when the file does not exist yet.</summary>
    public static SortedDictionary<string, SortedDictionary<string, Entry>> Read()
    {
        var table = new SortedDictionary<string, SortedDictionary<string, Entry>>(StringComparer.Ordinal);
        if (!File.Exists(Path))
            return table;
        using var doc = JsonDocument.Parse(File.ReadAllText(Path));
        foreach (var level in doc.RootElement.EnumerateObject())
        {
            var plays = table[level.Name] = new SortedDictionary<string, Entry>(StringComparer.Ordinal);
            foreach (var play in level.Value.EnumerateObject())
            {
                var hashes = new SortedDictionary<int, string>();
                foreach (var frame in play.Value.GetProperty("hashes").EnumerateObject())
                    hashes[int.Parse(frame.Name, CultureInfo.InvariantCulture)] = frame.Value.GetString()!;
                plays[play.Name] = new Entry(play.Value.GetProperty("end").GetInt32(), hashes);
            }
        }
        return table;
    }

    public static Entry? Find(string level, string play) =>
        Read().TryGetValue(level, out var plays) && plays.TryGetValue(play, out var entry) ? entry : null;

    /// <summary>Stores one play's entry, keeping the others.</summary>
    public static void Store(string level, string play, Entry entry)
    {
        var table = Read();
        if (!table.TryGetValue(level, out var plays))
            plays = table[level] = new SortedDictionary<string, Entry>(StringComparer.Ordinal);
        plays[play] = entry;
        Write(table);
    }

    public static void Write(SortedDictionary<string, SortedDictionary<string, Entry>> table)
    {
        using var stream = File.Create(Path);
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        foreach (var (level, plays) in table)
        {
            json.WriteStartObject(level);
            foreach (var (play, entry) in plays)
            {
                json.WriteStartObject(play);
                json.WriteNumber("end", entry.End);
                json.WriteStartObject("hashes");
                foreach (var (frame, hash) in entry.Hashes)
                    json.WriteString(frame.ToString(CultureInfo.InvariantCulture), hash);
                json.WriteEndObject();
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        json.WriteEndObject();
        json.Flush();
        stream.WriteByte((byte)'\n');
    }
}
