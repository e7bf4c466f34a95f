using System.Text.Json;
using System.Text.Json.Serialization;
using _Brelt.Scripts.Level;
using Brelt.Engine;
using Brelt.Engine.Platform;
using Brelt.Engine.Timing;
using Core.Game;
using Core.UI.Popups;
using Quillmoor.UI.Popups.Abstract;

namespace Brelt.App;

/// <summary>The JSON report written on exit with --report.</summary>
public sealed class RunReport
{
    [JsonPropertyName("frames")] public int Frames { get; set; }
    [JsonPropertyName("simulatedSeconds")] public double SimulatedSeconds { get; set; }
    [JsonPropertyName("levels")] public LevelSummary Levels { get; set; } = new();
    [JsonPropertyName("levelIndexAtStart")] public int LevelIndexAtStart { get; set; }
    [JsonPropertyName("levelIndexAtExit")] public int LevelIndexAtExit { get; set; }
    [JsonPropertyName("currencies")] public Dictionary<string, long> Currencies { get; set; } = new();
    [JsonPropertyName("popupsOpened")] public List<string> PopupsOpened { get; set; } = new();
    [JsonPropertyName("events")] public List<string> Events { get; set; } = new();
    [JsonPropertyName("analytics")] public List<AnalyticsEntry> Analytics { get; set; } = new();
    [JsonPropertyName("errors")] public List<string> Errors { get; set; } = new();

    /// <summary>How often a --watch run rebuilt the level from its changed files; none without --watch.</summary>
    [JsonPropertyName("reloads")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? Reloads { get; set; }

    /// <summary>A window run's frame work: each frame from its start to the end of its drawing, before the wait for the cap.</summary>
    [JsonPropertyName("frameWorkMs")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public FrameWork? FrameWorkMs { get; set; }

    /// <summary>How a window run's window was opened; none for a headless run.</summary>
    [JsonPropertyName("window")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public WindowInfo? Window { get; set; }

    /// <summary>What --record-solution wrote; none without it.</summary>
    [JsonPropertyName("recordedPlay")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public RecordedPlay? Recorded { get; set; }

    public sealed class RecordedPlay
    {
        [JsonPropertyName("file")] public string File { get; set; } = "";

        /// <summary>The member written, "win" or "lose"; null when nothing was written.</summary>
        [JsonPropertyName("member")] public string? Member { get; set; }

        /// <summary>The moves written (waits not counted).</summary>
        [JsonPropertyName("moves")] public int Moves { get; set; }
    }

    public sealed class FrameWork
    {
        [JsonPropertyName("median")] public double Median { get; set; }
        [JsonPropertyName("p95")] public double P95 { get; set; }
        [JsonPropertyName("frames")] public int Frames { get; set; }

        /// <summary>The figures of <paramref name="stats"/>; none without frames (a report holds no NaN).</summary>
        public static FrameWork? Of(FrameWorkStats stats) =>
            stats.Count == 0 ? null : new() { Median = stats.Median, P95 = stats.P95, Frames = stats.Count };
    }

    public sealed class WindowInfo
    {
        /// <summary>The choice the window opened with: "auto", "on" or "off".</summary>
        [JsonPropertyName("antiAliasing")] public string AntiAliasing { get; set; } = "";
        [JsonPropertyName("multisampling")] public bool Multisampling { get; set; }
        [JsonPropertyName("renderer")] public string Renderer { get; set; } = "";
    }

    public sealed class LevelSummary
    {
        [JsonPropertyName("started")] public int Started { get; set; }
        [JsonPropertyName("won")] public int Won { get; set; }
        [JsonPropertyName("lost")] public int Lost { get; set; }
        [JsonPropertyName("list")] public List<LevelEntry> List { get; set; } = new();
    }

    /// <summary>A design event or an app activation sent to the platform's services, as the event log holds it.</summary>
    public sealed class AnalyticsEntry
    {
        [JsonPropertyName("kind")] public string Kind { get; set; } = "";
        [JsonPropertyName("id")] public string Id { get; set; } = "";
    }

    public sealed class LevelEntry
    {
        [JsonPropertyName("index")] public int Index { get; set; }
        [JsonPropertyName("template")] public string Template { get; set; } = "";
        [JsonPropertyName("outcome")] public string Outcome { get; set; } = "";

        /// <summary>The coins the win popup showed (what the level paid); null for a level not won.</summary>
        [JsonPropertyName("coinsEarned")] public int? CoinsEarned { get; set; }

        /// <summary>The cause the lose popup named ("" for a loss given none); null for a level not lost.</summary>
        [JsonPropertyName("loseReason")] public string? LoseReason { get; set; }

        /// <summary>A window run's frame work from this level's start to the next one's (its end popup included).</summary>
        [JsonPropertyName("frameWorkMs")]
        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
        public FrameWork? FrameWorkMs { get; set; }

        [JsonIgnore] internal FrameWorkStats? Work { get; set; }

        /// <summary>
        /// At the level's end, what its popup will show: the coins earned so far in it, or the cause of the loss.
        /// Runs without popups keep these; a popup that opens replaces them with what it shows.
        /// </summary>
        public void RecordEnd(bool won)
        {
            if (won)
                CoinsEarned = Scenes.FindFirst<InGameEarnedCurrency>()?.GenerateReward().Count;
            else
                LoseReason = LevelHandler.Current?.LoseReason ?? "";
        }

        /// <summary>What an end-of-level popup shows, once it opened for this level.</summary>
        public void RecordShown(Popup popup)
        {
            if (popup is WinPopup { Reward: { } reward } && Outcome == "won")
                CoinsEarned = reward.Count;
            else if (popup is LosePopup lose && Outcome == "lost")
                LoseReason = lose.Reason;
        }
    }

    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    public string ToJson() => JsonSerializer.Serialize(this, Options);

    /// <summary>Writes the report through <see cref="SafeFile"/>: whole or not at all, never into a device or through a link.</summary>
    public void Write(string path) => SafeFile.WriteAllText(path, ToJson());
}
