/*
 * Buffers log entries from construction, which registers the instance as a process-wide sink,
 * until Dispose removes it. What was collected stays readable afterwards, and one lock on the list
 * covers adding, clearing and copying.
 */
namespace Brelt.Engine;

/// <summary>Collects log entries while it is attached; dispose to detach.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<LogEntry> _entries = new();

    internal LogCapture()
    {
        Log.AddSink(this);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            // Handing out a copy lets callers enumerate while other threads keep logging.
            lock (_entries)
                return _entries.ToArray();
        }
    }

    public IEnumerable<LogEntry> Errors => Entries.Where(static e => e.Level == LogLevel.Error);

    public IEnumerable<LogEntry> Warnings => Entries.Where(static e => e.Level == LogLevel.Warning);

    public void Write(LogEntry entry)
    {
        lock (_entries)
            _entries.Add(entry);
    }

    public void Clear()
    {
        lock (_entries)
            _entries.Clear();
    }

    public void Dispose() => Log.RemoveSink(this);
}
