using System.Diagnostics;
using System.Globalization;

namespace Brelt.Engine;

/// <summary>
/// Timestamps of the start's phases, kept only when the environment variable <see cref="Variable"/> is set: then
/// each <see cref="Mark"/> notes the time since the process started, and <see cref="Print"/> writes the split.
/// Off, a mark is one test of a read-only flag. The variable may hold the wall clock at which the process was
/// launched, in nanoseconds since 1970 (a launcher's <c>date +%s%N</c>), which is finer than the operating
/// system's own start time of the process (read when it holds anything else).
/// </summary>
public static class StartupTrace
{
    public const string Variable = "BRELT_STARTUP_TRACE";

    public static readonly bool Enabled = Environment.GetEnvironmentVariable(Variable) is { Length: > 0 };

    private static readonly List<(string Phase, long Ticks, long Jitted, double JitMs)> _marks = new();
    private static readonly HashSet<string> _once = new();
    private static bool _printed;

    /// <summary>Notes that <paramref name="phase"/> has ended now. Any thread.</summary>
    public static void Mark(string phase)
    {
        if (!Enabled)
            return;
        var now = Stopwatch.GetTimestamp();
        var jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
        var jitMs = System.Runtime.JitInfo.GetCompilationTime(currentThread: false).TotalMilliseconds;
        lock (_marks)
            _marks.Add((phase, now, jitted, jitMs));
    }

    /// <summary>Like <see cref="Mark"/>, for a phase that may end many times in a run: only its first end is noted.</summary>
    public static void MarkOnce(string phase)
    {
        if (!Enabled)
            return;
        lock (_marks)
            if (!_once.Add(phase))
                return;
        Mark(phase);
    }

    /// <summary>
    /// Milliseconds from the process start to the stopwatch reading <paramref name="ticks"/>: the origin is the
    /// launch time in <see cref="Variable"/> when it holds one, otherwise the start time the operating system gives.
    /// </summary>
    public static double SinceProcessStart(long ticks)
    {
#pragma warning disable RS0030 // Measured against the process's start, before and after any host lives: the real clock.
        var wallNow = DateTime.UtcNow;
#pragma warning restore RS0030
        var elapsed = Stopwatch.GetElapsedTime(ticks, Stopwatch.GetTimestamp());
        var at = wallNow - elapsed;
        DateTime origin;
        if (long.TryParse(Environment.GetEnvironmentVariable(Variable), NumberStyles.None, CultureInfo.InvariantCulture, out var ns) && ns > 1_000_000_000_000_000L)
            origin = DateTime.UnixEpoch.AddTicks(ns / 100);
        else
            origin = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        return (at - origin).TotalMilliseconds;
    }

    /// <summary>
    /// Writes one line per phase once, when enabled: its end since the process start, its own length, and the methods
    /// compiled during it (those without ahead-of-time code) with the time their compilation took.
    /// </summary>
    public static void Print(TextWriter output)
    {
        if (!Enabled)
            return;
        (string Phase, long Ticks, long Jitted, double JitMs)[] marks;
        lock (_marks)
        {
            if (_printed)
                return;
            _printed = true;
            marks = _marks.ToArray();
        }
        if (marks.Length == 0)
            return;
        var start = SinceProcessStart(marks[0].Ticks);
        var previous = 0.0;
        var (jittedBefore, jitMsBefore) = (0L, 0.0);
        foreach (var (phase, ticks, jitted, jitMs) in marks)
        {
            var at = start + Stopwatch.GetElapsedTime(marks[0].Ticks, ticks).TotalMilliseconds;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"startup {at,8:0.0} ms {at - previous,7:0.0} ms  jit {jitted - jittedBefore,5} methods {jitMs - jitMsBefore,6:0.0} ms  {phase}"));
            (previous, jittedBefore, jitMsBefore) = (at, jitted, jitMs);
        }
        output.Flush();
    }
}
