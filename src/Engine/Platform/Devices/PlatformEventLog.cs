using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Brelt.Engine.Platform;

/// <summary>
/// What the stand-in analytics and social services sent, in order: kept for the run (<see cref="Entries"/>) and, when
/// a file is given, appended to it as one JSON object a line (<c>{"time": …, "kind": …, "id": …}</c>) so a person
/// can read the history of every run on that data folder. A line is appended whole and flushed before the call
/// returns (see <see cref="SafeFile.AppendLine"/>). A file that cannot be written is reported once as an error; the
/// events are still kept for the run. Main thread only.
/// </summary>
public sealed class PlatformEventLog
{
    private readonly List<PlatformEvent> _entries = new();
    private bool _fileFailed;

    /// <param name="path">The file appended to; null keeps the events in memory only.</param>
    public PlatformEventLog(string? path, TimeProvider? clock = null)
    {
        Path = path;
        Clock = clock ?? TimeProvider.System;
    }

    /// <summary>The log file; null when nothing is written.</summary>
    public string? Path { get; }

    /// <summary>The wall clock the events are stamped with.</summary>
    public TimeProvider Clock { get; set; }

    /// <summary>The events of this run, oldest first.</summary>
    public IReadOnlyList<PlatformEvent> Entries => _entries;

    /// <summary>Raised with every event recorded.</summary>
    public event Action<PlatformEvent>? Recorded;

    public void Record(string kind, string id)
    {
        ArgumentNullException.ThrowIfNull(kind);
        ArgumentNullException.ThrowIfNull(id);
        var entry = new PlatformEvent(Clock.GetUtcNow(), kind, id);
        _entries.Add(entry);
        Append(entry);
        Recorded?.Invoke(entry);
    }

    /// <summary>
    /// The line an event is written as. Written field by field: the general serializer would cost the start far more
    /// than this line (the app's activation is logged before its first frame).
    /// </summary>
    public static string ToJsonLine(PlatformEvent entry)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", entry.Time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            writer.WriteString("kind", entry.Kind);
            writer.WriteString("id", entry.Id);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private void Append(PlatformEvent entry)
    {
        if (Path is null || _fileFailed)
            return;
        try
        {
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            if (folder is not null)
                Directory.CreateDirectory(folder);
            SafeFile.AppendLine(Path, ToJsonLine(entry));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _fileFailed = true;
            Log.Error($"The event log '{Path}' cannot be written, so this run's events are kept in memory only: {ex.Message}");
        }
    }
}
