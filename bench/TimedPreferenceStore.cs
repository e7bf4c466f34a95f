/*
 * Wraps another preference store and adds up the time its calls take. Reads, writes, deletes and
 * the opening of a batch run through Time, which adds the elapsed ticks to one shared counter,
 * while Count and GetEntries go straight to the inner store untimed. A batch comes back wrapped in
 * a Scope, so that its disposal lands in the same counter. A bench calls TakeMilliseconds once per
 * frame to read the sum and start again from zero.
 */
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Brelt.Engine.Storage;

namespace Brelt.Bench;

/// <summary>A preference store that adds up the time its calls take (the commit of a group included), for a bench to read per frame.</summary>
public sealed class TimedPreferenceStore(IPreferenceStore inner) : IPreferenceStore
{
    private long _ticks;

    /// <summary>Milliseconds spent in the store since the last call, which starts the count again.</summary>
    public double TakeMilliseconds()
    {
        // Stopwatch ticks are divided by ticks per second: 25,000 ticks at a frequency of
        // 10,000,000 give 2.5 ms. The 1000.0 keeps the division in floating point.
        var ms = _ticks * 1000.0 / Stopwatch.Frequency;
        _ticks = 0;
        return ms;
    }

    private T Time<T>(Func<T> call)
    {
        var start = Stopwatch.GetTimestamp();
        try
        {
            return call();
        }
        finally
        {
            // Added in the finally block, so a call that throws is counted too.
            _ticks += Stopwatch.GetTimestamp() - start;
        }
    }

    /// <summary>
    /// Returning 0 makes the lambda a Func&lt;int&gt;, which binds to the generic overload instead
    /// of calling this one again.
    /// </summary>
    private void Time(Action call) => Time(() =>
    {
        call();
        return 0;
    });

    public int GetInt(string key, int defaultValue = 0) => Time(() => inner.GetInt(key, defaultValue));

    public float GetFloat(string key, float defaultValue = 0f) => Time(() => inner.GetFloat(key, defaultValue));

    [return: NotNullIfNotNull(nameof(defaultValue))]
    public string? GetString(string key, string? defaultValue = "") => Time(() => inner.GetString(key, defaultValue));

    public void SetInt(string key, int value) => Time(() => inner.SetInt(key, value));

    public void SetFloat(string key, float value) => Time(() => inner.SetFloat(key, value));

    public void SetString(string key, string value) => Time(() => inner.SetString(key, value));

    public bool HasKey(string key) => Time(() => inner.HasKey(key));

    public PreferenceKind KindOf(string key) => Time(() => inner.KindOf(key));

    public void DeleteKey(string key) => Time(() => inner.DeleteKey(key));

    public void DeleteAll() => Time(inner.DeleteAll);

    public IDisposable BeginBatch() => new Scope(this, Time(inner.BeginBatch));

    public int Count => inner.Count;

    public List<PreferenceEntry> GetEntries() => inner.GetEntries();

    private sealed class Scope(TimedPreferenceStore store, IDisposable inner) : IDisposable
    {
        public void Dispose() => store.Time(inner.Dispose);
    }
}
