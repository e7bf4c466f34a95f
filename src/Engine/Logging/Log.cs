namespace Brelt.Engine;

/// <summary>
/// The engine's log at three levels, with an optional context object whose name is recorded with the line.
/// Texts are kept as given, less the canvas's style tags (<see cref="RichTextMarkup"/>): every sink (the console, the
/// log file, a run's report) receives plain lines. Sinks are process-wide; <see cref="Capture"/> attaches one for a test or a report.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [];

    // The asset lines logged in this run.
    private sealed class AssetLines
    {
        public readonly HashSet<string> Lines = new(StringComparer.Ordinal);
    }

    public static void Info(object? message, EngineObject? context = null) => Write(LogLevel.Info, message, context);

    public static void Warning(object? message, EngineObject? context = null) => Write(LogLevel.Warning, message, context);

    public static void Error(object? message, EngineObject? context = null) => Write(LogLevel.Error, message, context);

    /// <summary>
    /// Logs a caught exception as an error: its type, message and the innermost stack frame. An error that comes of an
    /// asset that failed to load (an <see cref="Assets.AssetLoadException"/> among its causes) is one line instead,
    /// its message alone (the file, the place and the cause), and only once per run: its frame says nothing about
    /// the asset, and each of its readers repeating it every frame would bury the line that matters.
    /// </summary>
    public static void Exception(Exception exception, EngineObject? context = null)
    {
        var inner = exception is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : exception;
        if (ComesOfAnAsset(inner))
        {
            if (FirstInRun(inner.Message))
                Write(LogLevel.Error, inner.Message, context);
            return;
        }
        var where = inner.StackTrace?.Split('\n', 2)[0].Trim();
        Write(LogLevel.Error, where is null ? $"{inner.GetType().Name}: {inner.Message}" : $"{inner.GetType().Name}: {inner.Message} {where}", context);
    }

    private static bool ComesOfAnAsset(Exception exception)
    {
        for (Exception? e = exception; e is not null; e = e.InnerException)
            if (e is Assets.AssetLoadException)
                return true;
        return false;
    }

    private static bool FirstInRun(string line)
    {
        lock (Gate)
        {
            return RunScope.Current.Get<AssetLines>().Lines.Add(line);
        }
    }

    public static LogCapture Capture() => new();

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
            _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
            _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    private static void Write(LogLevel level, object? message, EngineObject? context)
    {
        var sinks = _sinks;
        if (sinks.Length == 0)
            return;
        var entry = new LogEntry(level, RichTextMarkup.Strip(message?.ToString() ?? "Null"), Describe(context), EngineHost.CurrentOrNull?.Time.FrameCount ?? 0);
        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(entry);
            }
            catch
            {
                // A failing sink must not take the game down with it.
            }
        }
    }

    private static string? Describe(EngineObject? context)
    {
        if (context is null)
            return null;
        return context.IsAlive ? $"{context.Name} ({context.GetType().Name})" : $"{context.Name} ({context.GetType().Name}, destroyed)";
    }
}
