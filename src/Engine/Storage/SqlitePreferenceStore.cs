using System.Diagnostics.CodeAnalysis;

namespace Brelt.Engine.Storage;

/// <summary>
/// The device preference store on disk: one SQLite database in write-ahead-log mode, read whole into memory when it
/// opens. Reads come from memory. Every write is committed before the call returns, so what was written survives the
/// process being killed the moment after; when the database cannot take it within a few milliseconds (another program
/// holds it, the disk is full), it stays in memory and a writer thread of the store commits it, with whatever follows,
/// as soon as the database takes writes again, while the caller goes on. A file that is damaged or no store of ours is
/// moved aside with an error in the log and a fresh store is started; one that cannot be opened or read at once leaves
/// the store in memory for the run, with an error. The game never waits on, nor refuses to start because of, its
/// stored data. Called from one thread. Values are only ever passed as parameters, never written into the SQL text.
/// </summary>
public sealed partial class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    /// <summary>The database's file name inside the data folder.</summary>
    public const string FileName = "preferences.db";

    private readonly MemoryPreferenceStore _memory = new();
    private readonly PendingChanges _batchChanges = new();
    private Batch? _batch;
    private int _batchDepth;
    private bool _reportedFailure;
    private bool _disposed;

    private readonly bool _flushEveryCommit;
    private readonly TimeProvider _wallClock;

    private SqlitePreferenceStore(string filePath, bool flushEveryCommit, TimeProvider wallClock)
    {
        FilePath = filePath;
        _flushEveryCommit = flushEveryCommit;
        _wallClock = wallClock;
    }

    /// <summary>The database file.</summary>
    public string FilePath { get; }

    /// <summary>True while writes reach the database; false when it could not be opened and the store lives in memory only.</summary>
    public bool IsPersistent => _connection is not null;

    /// <summary>Where a damaged database found at <see cref="FilePath"/> was moved when the store opened; null when none was.</summary>
    public string? MovedAsidePath { get; private set; }

    public int Count => _memory.Count;

    /// <summary>Opens (or creates) the store in <paramref name="folder"/>, which is created when missing.</summary>
    /// <param name="wallClock">Stamps the name a damaged database is moved to; the host passes its wall clock.</param>
    public static SqlitePreferenceStore OpenIn(string folder, TimeProvider? wallClock = null) =>
        Open(Path.Combine(folder, FileName), flushEveryCommit: false, wallClock);

    /// <summary>Opens (or creates) the store in the database file <paramref name="filePath"/>. Never throws for what is on disk.</summary>
    public static SqlitePreferenceStore Open(string filePath) => Open(filePath, flushEveryCommit: false);

    /// <param name="flushEveryCommit">Also wait for each commit to reach the disk itself (survives a power cut too, at
    /// the price of a disk flush per write; the benchmark compares both).</param>
    internal static SqlitePreferenceStore Open(string filePath, bool flushEveryCommit, TimeProvider? wallClock = null)
    {
        var store = new SqlitePreferenceStore(Path.GetFullPath(filePath), flushEveryCommit, wallClock ?? TimeProvider.System);
        store.Start();
        return store;
    }

    public int GetInt(string key, int defaultValue = 0) => _memory.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => _memory.GetFloat(key, defaultValue);

    [return: NotNullIfNotNull(nameof(defaultValue))]
    public string? GetString(string key, string? defaultValue = "") => _memory.GetString(key, defaultValue);

    public bool HasKey(string key) => _memory.HasKey(key);

    public PreferenceKind KindOf(string key) => _memory.KindOf(key);

    public List<PreferenceEntry> GetEntries() => _memory.GetEntries();

    public void SetInt(string key, int value)
    {
        CheckOpen();
        _memory.SetInt(key, value);
        Write(key, PreferenceKind.Int, value, null);
    }

    public void SetFloat(string key, float value)
    {
        CheckOpen();
        _memory.SetFloat(key, value);
        // The bits, not the number: SQLite keeps no NaN, and the store promises every float back as it was.
        Write(key, PreferenceKind.Float, BitConverter.SingleToInt32Bits(value), null);
    }

    public void SetString(string key, string value)
    {
        CheckOpen();
        _memory.SetString(key, value);
        Write(key, PreferenceKind.String, 0, value);
    }

    public void DeleteKey(string key)
    {
        CheckOpen();
        if (!_memory.HasKey(key))
            return;
        _memory.DeleteKey(key);
        Write(key, PreferenceKind.None, 0, null);
    }

    public void DeleteAll()
    {
        CheckOpen();
        _memory.DeleteAll();
        if (!IsPersistent)
            return;
        if (_batchDepth > 0)
        {
            _batchChanges.DeleteAll();
            return;
        }
        lock (_gate)
            _pending.DeleteAll();
        CommitPending();
    }

    /// <summary>The writes of the scope are handed to the writer together when the outermost scope ends, and committed in one transaction.</summary>
    public IDisposable BeginBatch()
    {
        CheckOpen();
        _batchDepth++;
        return _batch ??= new Batch(this);
    }

    private void EndBatch()
    {
        if (_batchDepth == 0 || --_batchDepth > 0 || !IsPersistent || _batchChanges.Count == 0)
            return;
        lock (_gate)
            _pending.Add(_batchChanges);
        _batchChanges.Clear();
        CommitPending();
    }

    /// <summary>
    /// Closes the database once the writer has committed what is pending, waiting at most a few seconds for a database
    /// held by someone else (what it still could not take is reported as lost). Reads still answer from memory afterwards.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        // A group still open is committed, not dropped with the store.
        if (_batchDepth > 0)
        {
            _batchDepth = 1;
            EndBatch();
        }
        _disposed = true;
        StopWriter();
        Close();
    }

    private void CheckOpen() => ObjectDisposedException.ThrowIf(_disposed, this);

    /// <summary>Commits one change, or adds it to the open group.</summary>
    private void Write(string key, PreferenceKind kind, int bits, string? text)
    {
        if (!IsPersistent)
            return;
        if (_batchDepth > 0)
        {
            SetChange(_batchChanges, key, kind, bits, text);
            return;
        }
        lock (_gate)
            SetChange(_pending, key, kind, bits, text);
        CommitPending();
    }

    private static void SetChange(PendingChanges changes, string key, PreferenceKind kind, int bits, string? text)
    {
        if (kind == PreferenceKind.None)
            changes.Delete(key);
        else
            changes.Set(key, kind, bits, text);
    }

    /// <summary>One error when the database stops taking writes, and a line when it takes them again.</summary>
    private void Report(string? failure)
    {
        if (failure is not null && !_reportedFailure)
        {
            _reportedFailure = true;
            Log.Error($"The preference store '{FilePath}' cannot take writes now ({failure}). What the game stores is kept in memory and written to it as soon as it can.");
        }
        else if (failure is null && _reportedFailure)
        {
            _reportedFailure = false;
            Log.Info($"The preference store '{FilePath}' takes writes again; what was kept in memory is stored.");
        }
    }

    private sealed class Batch(SqlitePreferenceStore store) : IDisposable
    {
        public void Dispose() => store.EndBatch();
    }

    private sealed class DamagedStoreException(string message) : Exception(message);

    private static string Reason(Exception ex) => ex.Message.TrimEnd('.');
}
