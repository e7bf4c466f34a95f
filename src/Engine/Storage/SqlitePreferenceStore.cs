using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Brelt.Engine.Storage;

/// <summary>
/// The device preference store on disk: one SQLite database in write-ahead-log mode, read whole into memory when it
/// opens. Reads come from memory; every write is committed to the database before the call returns, so what was
/// written survives the process being killed the moment after. A database that is damaged (or is no store of ours)
/// is moved aside with an error in the log and a fresh store is started; one that cannot be opened at all leaves the
/// store in memory for the run, with an error. The game never refuses to start because of its own stored data.
/// Main thread only. Values are only ever passed as parameters, never written into the SQL text.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    /// <summary>The database's file name inside the data folder.</summary>
    public const string FileName = "preferences.db";

    private const int SqliteError = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteCantOpen = 14;
    private const int SqliteNotADatabase = 26;

    private static readonly object IntKind = (long)PreferenceKind.Int;
    private static readonly object FloatKind = (long)PreferenceKind.Float;
    private static readonly object StringKind = (long)PreferenceKind.String;

    private readonly MemoryPreferenceStore _memory = new();
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;
    private SqliteCommand? _deleteAll;
    private SqliteCommand? _begin;
    private SqliteCommand? _commit;
    private Batch? _batch;
    private int _batchDepth;
    private bool _failing;
    private bool _disposed;

    private readonly bool _flushEveryCommit;

    private SqlitePreferenceStore(string filePath, bool flushEveryCommit)
    {
        FilePath = filePath;
        _flushEveryCommit = flushEveryCommit;
    }

    /// <summary>The database file.</summary>
    public string FilePath { get; }

    /// <summary>True while writes reach the database; false when it could not be opened and the store lives in memory only.</summary>
    public bool IsPersistent => _connection is not null;

    /// <summary>Where a damaged database found at <see cref="FilePath"/> was moved when the store opened; null when none was.</summary>
    public string? MovedAsidePath { get; private set; }

    public int Count => _memory.Count;

    /// <summary>Opens (or creates) the store in <paramref name="folder"/>, which is created when missing.</summary>
    public static SqlitePreferenceStore OpenIn(string folder) => Open(Path.Combine(folder, FileName));

    /// <summary>Opens (or creates) the store in the database file <paramref name="filePath"/>. Never throws for what is on disk.</summary>
    public static SqlitePreferenceStore Open(string filePath) => Open(filePath, flushEveryCommit: false);

    /// <param name="flushEveryCommit">Also wait for each commit to reach the disk itself (survives a power cut too, at
    /// the price of a disk flush per write; the benchmark compares both).</param>
    internal static SqlitePreferenceStore Open(string filePath, bool flushEveryCommit)
    {
        var store = new SqlitePreferenceStore(Path.GetFullPath(filePath), flushEveryCommit);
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
        Upsert(key, IntKind, value);
    }

    public void SetFloat(string key, float value)
    {
        CheckOpen();
        _memory.SetFloat(key, value);
        // The bits, not the number: SQLite keeps no NaN, and the store promises every float back as it was.
        Upsert(key, FloatKind, BitConverter.SingleToInt32Bits(value));
    }

    public void SetString(string key, string value)
    {
        CheckOpen();
        _memory.SetString(key, value);
        Upsert(key, StringKind, value);
    }

    public void DeleteKey(string key)
    {
        CheckOpen();
        if (!_memory.HasKey(key))
            return;
        _memory.DeleteKey(key);
        if (_delete is null)
            return;
        _delete.Parameters[0].Value = key;
        Run(_delete, key);
    }

    public void DeleteAll()
    {
        CheckOpen();
        _memory.DeleteAll();
        if (_deleteAll is not null)
            Run(_deleteAll, "every entry");
    }

    public IDisposable BeginBatch()
    {
        CheckOpen();
        if (_batchDepth++ == 0 && _begin is not null)
            Run(_begin, "the start of a group of writes");
        return _batch ??= new Batch(this);
    }

    private void EndBatch()
    {
        if (_batchDepth == 0)
            return;
        if (--_batchDepth > 0 || _commit is null || _connection is null)
            return;
        Run(_commit, "a group of writes");
    }

    /// <summary>Closes the database; what was written is on disk already. Reads still answer from memory afterwards.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        // A group still open is committed, not rolled back with the connection.
        if (_batchDepth > 0)
        {
            _batchDepth = 1;
            EndBatch();
        }
        Close();
    }

    private void CheckOpen() => ObjectDisposedException.ThrowIf(_disposed, this);

    private void Upsert(string key, object kind, object value)
    {
        if (_upsert is null)
            return;
        var p = _upsert.Parameters;
        p[0].Value = key;
        p[1].Value = kind;
        p[2].Value = value;
        Run(_upsert, key);
    }

    /// <summary>
    /// Runs one write as its own transaction. A failure (disk full, the file taken away) is logged once until writes
    /// work again; the value stays in memory for the run, so the game goes on.
    /// </summary>
    private void Run(SqliteCommand command, string what)
    {
        try
        {
            command.ExecuteNonQuery();
            if (_failing)
            {
                _failing = false;
                Log.Info($"The preference store '{FilePath}' takes writes again.");
            }
        }
        catch (SqliteException ex)
        {
            if (_failing)
                return;
            _failing = true;
            Log.Error($"The preference '{what}' could not be written to '{FilePath}': {ex.Message} It is kept for this run; later writes are tried again.");
        }
    }

    private void Start()
    {
        var folder = Path.GetDirectoryName(FilePath)!;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The preference store cannot be kept in '{folder}': {ex.Message} Preferences are kept in memory for this run and will not be saved.");
            return;
        }
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                Connect();
                return;
            }
            catch (Exception ex) when (attempt == 0 && IsDamage(ex))
            {
                Close();
                _memory.DeleteAll();
                if (!MoveAside(Reason(ex)))
                    return;
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // Whatever keeps the database shut (a busy or read-only file, a missing native library), the game runs on.
                Close();
                _memory.DeleteAll();
                Log.Error($"The preference store '{FilePath}' cannot be opened: {Reason(ex)}. Preferences are kept in memory for this run and will not be saved.");
                return;
            }
        }
    }

    private void Connect()
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose: another process or a fresh store could not take it.
            Pooling = false,
        }.ToString());
        _connection = connection;
        connection.Open();
        // Only read until the file is known to be a healthy store of ours: a foreign file is moved aside untouched.
        var check = Scalar("PRAGMA quick_check");
        if (!string.Equals(check, "ok", StringComparison.Ordinal))
            throw new DamagedStoreException($"its integrity check failed: {check}");
        CheckSchema();
        var journal = Scalar("PRAGMA journal_mode=WAL");
        if (!string.Equals(journal, "wal", StringComparison.OrdinalIgnoreCase))
            Log.Warning($"The preference store '{FilePath}' runs in journal mode '{journal}': this file system does not take a write-ahead log.");
        // Each commit reaches the operating system before the call returns, so a killed process loses nothing; after a
        // power cut the database is whole, though its last writes may be missing.
        Execute(_flushEveryCommit ? "PRAGMA synchronous=FULL" : "PRAGMA synchronous=NORMAL");
        Execute("CREATE TABLE IF NOT EXISTS entries (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value NOT NULL) WITHOUT ROWID");
        Load();
        _upsert = Prepare("INSERT INTO entries (key, kind, value) VALUES ($key, $kind, $value) ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value", "$key", "$kind", "$value");
        _delete = Prepare("DELETE FROM entries WHERE key = $key", "$key");
        _deleteAll = Prepare("DELETE FROM entries");
        _begin = Prepare("BEGIN IMMEDIATE");
        _commit = Prepare("COMMIT");
    }

    /// <summary>A table called "entries" of another shape is someone else's data, not a store of ours.</summary>
    private void CheckSchema()
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = "SELECT name FROM pragma_table_info('entries') ORDER BY cid";
        using var reader = command.ExecuteReader();
        var columns = new List<string>();
        while (reader.Read())
            columns.Add(reader.GetString(0));
        if (columns.Count > 0 && !columns.SequenceEqual(["key", "kind", "value"]))
            throw new DamagedStoreException($"its table 'entries' has the columns ({string.Join(", ", columns)}), not (key, kind, value)");
    }

    private void Load()
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM entries";
        using var reader = command.ExecuteReader();
        var skipped = new List<string>();
        while (reader.Read())
        {
            var key = reader.GetValue(0) as string;
            var kind = reader.GetValue(1) is long k ? (PreferenceKind)k : PreferenceKind.None;
            var value = reader.GetValue(2);
            if (key is null)
                continue;
            switch (kind, value)
            {
                case (PreferenceKind.Int or PreferenceKind.Float, long bits) when bits is >= int.MinValue and <= int.MaxValue:
                    _memory.Restore(key, kind, (int)bits, null);
                    break;
                case (PreferenceKind.String, string text) when MemoryPreferenceStore.IsValidUnicode(key):
                    _memory.Restore(key, kind, 0, text);
                    break;
                default:
                    skipped.Add(key);
                    break;
            }
        }
        if (skipped.Count > 0)
            Log.Error($"The preference store '{FilePath}' holds {skipped.Count} entries of no known kind, skipped: {string.Join(", ", skipped.Take(10).Select(static k => $"'{k}'"))}.");
    }

    private SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var command = _connection!.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameters)
            command.Parameters.Add(new SqliteParameter { ParameterName = name });
        command.Prepare();
        return command;
    }

    private void Execute(string sql)
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private string? Scalar(string sql)
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private void Close()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _deleteAll?.Dispose();
        _begin?.Dispose();
        _commit?.Dispose();
        _upsert = _delete = _deleteAll = _begin = _commit = null;
        _connection?.Dispose();
        _connection = null;
    }

    /// <summary>
    /// True for a file that is not a healthy store of ours: not a database, a damaged one, a foreign table, or something
    /// other than a file at its path. A busy, read-only or full disk is not damage: that file is left alone.
    /// </summary>
    private bool IsDamage(Exception ex) => ex switch
    {
        DamagedStoreException => true,
        SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase } => true,
        SqliteException { SqliteErrorCode: SqliteCantOpen } => Directory.Exists(FilePath),
        SqliteException { SqliteErrorCode: SqliteError } e => e.Message.Contains("malformed", StringComparison.OrdinalIgnoreCase),
        _ => false,
    };

    private static string Reason(Exception ex) => ex.Message.TrimEnd('.');

    /// <summary>Moves the database and its log files aside under one unused name; false (and in memory) when that fails.</summary>
    private bool MoveAside(string reason)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.damaged-{stamp}";
        for (var n = 1; Exists(aside) || Exists(aside + "-wal") || Exists(aside + "-shm"); n++)
            aside = $"{FilePath}.damaged-{stamp}-{n}";
        try
        {
            if (Directory.Exists(FilePath))
                Directory.Move(FilePath, aside);
            else
                File.Move(FilePath, aside);
            foreach (var suffix in (string[])["-wal", "-shm", "-journal"])
                if (File.Exists(FilePath + suffix))
                    File.Move(FilePath + suffix, aside + suffix);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The preference store '{FilePath}' is damaged ({reason}) and cannot be moved aside: {ex.Message} Preferences are kept in memory for this run and will not be saved.");
            return false;
        }
        MovedAsidePath = aside;
        Log.Error($"The preference store '{FilePath}' is damaged ({reason}); it was moved to '{aside}' and a fresh store was started: stored progress and settings start again from their defaults.");
        return true;
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    private sealed class DamagedStoreException(string message) : Exception(message);

    private sealed class Batch(SqlitePreferenceStore store) : IDisposable
    {
        public void Dispose() => store.EndBatch();
    }
}
