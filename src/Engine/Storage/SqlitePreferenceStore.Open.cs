using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using Brelt.Engine.Platform;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Brelt.Engine.Storage;

// Opening: the file is checked to be a whole store of ours before anything is written to it, and read into memory.
public sealed partial class SqlitePreferenceStore
{
    /// <summary>The application id in the header of every store of ours ("BRLT"), so that no other program's database is taken for one.</summary>
    internal const int ApplicationId = 0x42524C54;

    /// <summary>The one table of a store, as the database keeps its definition.</summary>
    internal const string EntriesTable = "CREATE TABLE entries (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value NOT NULL) WITHOUT ROWID";

    /// <summary>How long opening waits for a database held by another program before the run goes on in memory.</summary>
    private const int OpenWaitMs = 5;

    private const int SqliteError = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private static ReadOnlySpan<byte> HeaderMagic => "SQLite format 3\0"u8;

    private SqliteConnection? _connection;
#pragma warning disable CA2213 // Finalized together in Close(), which Dispose calls.
    private sqlite3_stmt? _upsert;
    private sqlite3_stmt? _delete;
    private sqlite3_stmt? _deleteAll;
    private sqlite3_stmt? _begin;
    private sqlite3_stmt? _commit;
    private sqlite3_stmt? _rollback;
    private sqlite3_stmt? _markApplication;
    private sqlite3_stmt? _markStore;
#pragma warning restore CA2213

    /// <summary>This store's own random id, kept in the header's user version: a log written for another database carries another.</summary>
    private int _storeId;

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
                var adopted = Connect();
                StartWriter();
                // A store of an earlier version gets its marks at once, like every commit gives them.
                if (adopted)
                    CommitPending();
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
                // Whatever keeps the database shut (another program holding it, a read-only file, a missing native
                // library), the game runs on, and the file is left as it is.
                Close();
                _memory.DeleteAll();
                Log.Error($"The preference store '{FilePath}' cannot be opened: {Reason(ex)}. Preferences are kept in memory for this run and will not be saved.");
                return;
            }
        }
    }

    /// <summary>Opens, checks and reads the database; true when it is a store of an earlier version that still needs its marks.</summary>
    private bool Connect()
    {
        // Read before the database engine opens the file: it would replay whatever log lies beside it.
        var header = ReadHeader();
        if (header is { ApplicationId: ApplicationId } ours && WriteAheadLog.ForeignReason(FilePath + "-wal", ApplicationId, ours.StoreId) is { } foreign)
            throw new DamagedStoreException(foreign);

        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose: another process or a fresh store could not take it.
            Pooling = false,
        }.ToString());
        _connection = connection;
        connection.Open();
        var db = connection.Handle!;
        raw.sqlite3_busy_timeout(db, OpenWaitMs);
        // Until the file is known for ours, closing must not fold a log beside it into it: it is moved aside as it was.
        raw.sqlite3_db_config(db, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 1, out _);

        // Only read until the file is known to be a healthy store of ours: anything else is moved aside untouched.
        var adopted = false;
        var objects = Sql.Rows(db, "SELECT type, name, sql FROM sqlite_schema ORDER BY type, name");
        if (objects.Count == 0)
        {
            // A new file, or a database with nothing in it yet: made a store in one transaction, marks included.
            _storeId = NewStoreId();
            Sql.Execute(db, $"BEGIN IMMEDIATE; {EntriesTable}; PRAGMA application_id = {ApplicationId}; PRAGMA user_version = {_storeId}; COMMIT");
        }
        else
        {
            var check = Sql.Text(db, "PRAGMA quick_check");
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
                throw new DamagedStoreException($"its integrity check failed: {check}");
            if (objects.Count != 1 || objects[0] is not ["table", "entries", EntriesTable])
                throw new DamagedStoreException($"it holds {Describe(objects)}, where a store holds only its table 'entries'");
            var application = int.Parse(Sql.Text(db, "PRAGMA application_id")!, CultureInfo.InvariantCulture);
            if (application is not (0 or ApplicationId))
                throw new DamagedStoreException($"it is the database of another program (application id {application})");
            _storeId = int.Parse(Sql.Text(db, "PRAGMA user_version")!, CultureInfo.InvariantCulture);
            // Earlier versions of the game kept exactly this table without marks: the store is ours and keeps its entries.
            if (application == 0 || _storeId == 0)
            {
                _storeId = NewStoreId();
                adopted = true;
            }
        }

        raw.sqlite3_db_config(db, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 0, out _);
        var journal = Sql.Text(db, "PRAGMA journal_mode=WAL");
        if (!string.Equals(journal, "wal", StringComparison.OrdinalIgnoreCase))
            Log.Warning($"The preference store '{FilePath}' runs in journal mode '{journal}': this file system does not take a write-ahead log.");
        // Each commit reaches the operating system before the writer reports it, so a killed process loses nothing;
        // after a power cut the database is whole, though its last writes may be missing.
        Sql.Execute(db, _flushEveryCommit ? "PRAGMA synchronous=FULL" : "PRAGMA synchronous=NORMAL");
        // The writer copies the log into the database between commits rather than inside one a caller waits for.
        Sql.Execute(db, "PRAGMA wal_autocheckpoint=0");
        Load(db);
        _upsert = Sql.Prepare(db, "INSERT INTO entries (key, kind, value) VALUES (?1, ?2, ?3) ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
        _delete = Sql.Prepare(db, "DELETE FROM entries WHERE key = ?1");
        _deleteAll = Sql.Prepare(db, "DELETE FROM entries");
        _begin = Sql.Prepare(db, "BEGIN IMMEDIATE");
        _commit = Sql.Prepare(db, "COMMIT");
        _rollback = Sql.Prepare(db, "ROLLBACK");
        // A store of an earlier version has its log folded into the file and emptied before it gets its marks: a log
        // that held its unmarked commits beside a marked file would read as another database's. While that cannot be
        // done (another program reads the store), it is kept unmarked for the run.
        if (adopted && raw.sqlite3_wal_checkpoint_v2(db, null, raw.SQLITE_CHECKPOINT_TRUNCATE, out _, out _) != raw.SQLITE_OK)
            return false;
        if (adopted)
            _markApplication = Sql.Prepare(db, $"PRAGMA application_id = {ApplicationId}");
        _markStore = Sql.Prepare(db, $"PRAGMA user_version = {_storeId}");
        return adopted;
    }

    /// <summary>
    /// The marks in the file's header, or null for a file that is missing or empty (a new store). Anything too short or
    /// not a database, or marked by another program, is refused as damage.
    /// </summary>
    private (int ApplicationId, int StoreId)? ReadHeader()
    {
        switch (SafeFile.KindOf(FilePath, followLinks: true))
        {
            case FileKind.Missing:
                return null;
            case FileKind.Regular:
                break;
            case FileKind.Directory:
                throw new DamagedStoreException("a folder is in its place");
            default:
                throw new DamagedStoreException("it is not a regular file");
        }
        Span<byte> header = stackalloc byte[100];
        int length;
        using (var file = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
            length = file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        if (length == 0)
            return null;
        if (length < header.Length || !header[..HeaderMagic.Length].SequenceEqual(HeaderMagic))
            throw new DamagedStoreException(length < header.Length ? $"it is {length} bytes long, too short for a database" : "it is not a database");
        var application = BinaryPrimitives.ReadInt32BigEndian(header[WriteAheadLog.ApplicationIdOffset..]);
        if (application is not (0 or ApplicationId))
            throw new DamagedStoreException($"it is the database of another program (application id {application})");
        return (application, BinaryPrimitives.ReadInt32BigEndian(header[WriteAheadLog.UserVersionOffset..]));
    }

    private static int NewStoreId()
    {
        int id;
        do
            id = RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue);
        while (id == 0);
        return id;
    }

    private static string Describe(List<object?[]> objects)
    {
        var names = objects.Take(5).Select(static o => $"the {o[0]} '{o[1]}'");
        return string.Join(", ", names) + (objects.Count > 5 ? $" and {objects.Count - 5} more" : "");
    }

    private void Load(sqlite3 db)
    {
        using var statement = Sql.Prepare(db, "SELECT key, kind, value FROM entries");
        var skipped = new List<string>();
        int rc;
        while ((rc = raw.sqlite3_step(statement)) == raw.SQLITE_ROW)
        {
            var key = Sql.Value(statement, 0) as string;
            var kind = Sql.Value(statement, 1) is long k ? (PreferenceKind)k : PreferenceKind.None;
            var value = Sql.Value(statement, 2);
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
        if (rc != raw.SQLITE_DONE)
            SqliteException.ThrowExceptionForRC(rc, db);
        if (skipped.Count > 0)
            Log.Error($"The preference store '{FilePath}' holds {skipped.Count} entries of no known kind, skipped: {string.Join(", ", skipped.Take(10).Select(static k => $"'{k}'"))}.");
    }

    private void Close()
    {
        foreach (var statement in (sqlite3_stmt?[])[_upsert, _delete, _deleteAll, _begin, _commit, _rollback, _markApplication, _markStore])
            statement?.Dispose();
        _upsert = _delete = _deleteAll = _begin = _commit = _rollback = _markApplication = _markStore = null;
        _connection?.Dispose();
        _connection = null;
    }

    /// <summary>
    /// True for a file that is not a healthy store of ours: not a database, a damaged one, a foreign one, or something
    /// other than a file at its path. A busy, read-only or full disk is not damage: that file is left alone.
    /// </summary>
    private static bool IsDamage(Exception ex) => ex switch
    {
        DamagedStoreException => true,
        SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase } => true,
        SqliteException { SqliteErrorCode: SqliteError } e => e.Message.Contains("malformed", StringComparison.OrdinalIgnoreCase),
        _ => false,
    };

    /// <summary>Moves the database and its log files aside under one unused name; false (and in memory) when that fails.</summary>
    private bool MoveAside(string reason)
    {
        var stamp = _wallClock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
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
        Log.Error($"The preference store '{FilePath}' is damaged or is no store of this game ({reason}); it was moved to '{aside}' and a fresh store was started: stored progress and settings start again from their defaults.");
        return true;
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);
}
