using System.Diagnostics.CodeAnalysis;
using Brelt.Engine.Storage;

namespace Brelt.Game.Tests.Saving;

/// <summary>
/// A preference store in memory that fails when told to: the n-th write from now, or the commit of the next
/// outermost batch (its writes are then what is read, as a store that commits in memory first would have them).
/// Counts the writes, so a test can aim at each write of an operation.
/// </summary>
internal sealed class FaultyStore : IPreferenceStore
{
    private readonly MemoryPreferenceStore _inner = new();
    private int _failAt;
    private bool _failCommit;
    private int _depth;

    /// <summary>Writes made so far (sets and deletes).</summary>
    public int Writes { get; private set; }

    /// <summary>Commits of outermost batches so far.</summary>
    public int Commits { get; private set; }

    /// <summary>The <paramref name="n"/>-th write from now throws (1 is the next one); 0 disarms.</summary>
    public void FailWrite(int n) => _failAt = n == 0 ? 0 : Writes + n;

    /// <summary>The commit of the next outermost batch throws.</summary>
    public void FailCommit() => _failCommit = true;

    private void Write()
    {
        Writes++;
        if (Writes != _failAt)
            return;
        _failAt = 0;
        throw new IOException("the disk is full (a fault of the test)");
    }

    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);

    [return: NotNullIfNotNull(nameof(defaultValue))]
    public string? GetString(string key, string? defaultValue = "") => _inner.GetString(key, defaultValue);

    public void SetInt(string key, int value)
    {
        Write();
        _inner.SetInt(key, value);
    }

    public void SetFloat(string key, float value)
    {
        Write();
        _inner.SetFloat(key, value);
    }

    public void SetString(string key, string value)
    {
        Write();
        _inner.SetString(key, value);
    }

    public bool HasKey(string key) => _inner.HasKey(key);

    public PreferenceKind KindOf(string key) => _inner.KindOf(key);

    public void DeleteKey(string key)
    {
        Write();
        _inner.DeleteKey(key);
    }

    public void DeleteAll()
    {
        Write();
        _inner.DeleteAll();
    }

    public IDisposable BeginBatch()
    {
        _depth++;
        return new Batch(this);
    }

    public int Count => _inner.Count;

    public List<PreferenceEntry> GetEntries() => _inner.GetEntries();

    /// <summary>Every entry as "key=Kind:value", in key order.</summary>
    public string[] Entries() => _inner.GetEntries().Select(static e => $"{e.Key}={e.Kind}:{e.Value}").ToArray();

    private sealed class Batch(FaultyStore store) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done)
                return;
            _done = true;
            if (--store._depth > 0)
                return;
            store.Commits++;
            if (!store._failCommit)
                return;
            store._failCommit = false;
            throw new IOException("the commit failed (a fault of the test)");
        }
    }
}
