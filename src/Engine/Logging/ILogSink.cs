/*
 * Receives entries from Log once attached through AddSink.
 */
namespace Brelt.Engine;

public interface ILogSink
{
    /// <summary>
    /// Log calls this outside its lock and swallows exceptions.
    /// </summary>
    void Write(LogEntry entry);
}
