using System.Diagnostics;
using SQLitePCL;

namespace Brelt.Engine.Storage;

// Committing: on the caller's thread while the database takes writes at once, else by a writer thread of the store
// that retries, off the caller's frame, until it takes them again.
public sealed partial class SqlitePreferenceStore
{
    /// <summary>How long the caller's commit waits for a database held by someone else before it leaves the commit to the writer.</summary>
    private const int CallerWaitMs = 2;

    /// <summary>How long the caller waits for the writer to finish with the connection (a checkpoint) before it leaves the commit to it.</summary>
    private static readonly TimeSpan ConnectionWait = TimeSpan.FromMilliseconds(5);

    /// <summary>How long a retry of the writer waits for the database; nobody waits for the writer.</summary>
    private const int RetryWaitMs = 50;

    /// <summary>The pause after a failed retry, doubling up to <see cref="LongestPause"/>.</summary>
    private static readonly TimeSpan FirstPause = TimeSpan.FromMilliseconds(25);
    private static readonly TimeSpan LongestPause = TimeSpan.FromSeconds(1);

    /// <summary>How long closing the store keeps trying to commit what the writer still holds.</summary>
    private static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(2);

    /// <summary>Commits between two checkpoints of the log into the database, run by the writer, never inside a commit a caller waits for.</summary>
    private const int CommitsPerCheckpoint = 500;

    // Held by whoever runs statements on the connection: the caller or the writer.
    private readonly object _connectionGate = new();

    // Guards everything below, shared by the caller's thread and the writer.
    private readonly object _gate = new();
    private PendingChanges _pending = new();
    private PendingChanges _spare = new();
    private string? _failure;
    private bool _writerOwns;
    private bool _checkpointDue;
    private int _commits;
    private bool _stopping;
    private long _closeBy;
    private Thread? _writer;

    /// <summary>
    /// Commits what is pending on the caller's thread, waiting at most a few milliseconds; while the database refuses
    /// writes, leaves them to the writer without waiting. Then reports a change of the store's health.
    /// </summary>
    private void CommitPending()
    {
        bool here;
        lock (_gate)
        {
            // Only a refusal keeps the caller from trying: after a hand-over for a busy connection it takes the commits back.
            here = _failure is null;
            if (!here)
                Monitor.PulseAll(_gate);
        }
        if (here)
        {
            if (Monitor.TryEnter(_connectionGate, ConnectionWait))
            {
                try
                {
                    CommitOnce(CallerWaitMs);
                }
                finally
                {
                    Monitor.Exit(_connectionGate);
                }
            }
            else
            {
                lock (_gate)
                {
                    _writerOwns = true;
                    Monitor.PulseAll(_gate);
                }
            }
        }
        string? failure;
        lock (_gate)
            failure = _failure;
        Report(failure);
    }

    /// <summary>
    /// One attempt at committing everything pending (with the connection held). On failure the changes go back in front
    /// of what came in meanwhile and the writer owns them; true on success.
    /// </summary>
    private bool CommitOnce(int waitMs)
    {
        PendingChanges work;
        lock (_gate)
        {
            work = _pending;
            _pending = _spare;
        }
        var failure = Commit(work, waitMs);
        lock (_gate)
        {
            if (failure is null)
            {
                work.Clear();
                _spare = work;
                _failure = null;
                if (_pending.Count == 0)
                    _writerOwns = false;
                // The writer is woken only when it has something to do: a wake-up per commit costs the caller a switch.
                if (++_commits % CommitsPerCheckpoint == 0)
                {
                    _checkpointDue = true;
                    Monitor.PulseAll(_gate);
                }
            }
            else
            {
                work.Add(_pending);
                _pending.Clear();
                _spare = _pending;
                _pending = work;
                _failure = failure;
                _writerOwns = true;
                Monitor.PulseAll(_gate);
            }
        }
        return failure is null;
    }

    private void StartWriter()
    {
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "Preference store writer" };
        _writer.Start();
    }

    private void StopWriter()
    {
        if (_writer is null)
            return;
        lock (_gate)
        {
            _stopping = true;
            _closeBy = Stopwatch.GetTimestamp() + (long)(CloseWait.TotalSeconds * Stopwatch.Frequency);
            Monitor.PulseAll(_gate);
        }
        _writer.Join();
        _writer = null;
        int lost;
        string? failure;
        lock (_gate)
        {
            lost = _writerOwns ? _pending.Count : 0;
            failure = _failure;
        }
        if (lost > 0)
            Log.Error($"The preference store '{FilePath}' could not take the last {lost} changes before it closed ({failure ?? "it did not answer"}); they are lost.");
        else
            Report(failure);
    }

    /// <summary>The writer: retries what the database refused until it takes it, and checkpoints the log between commits.</summary>
    private void WriteLoop()
    {
        var attempt = 0;
        while (true)
        {
            bool commit;
            lock (_gate)
            {
                while (!_writerOwns && !_checkpointDue && !_stopping)
                    Monitor.Wait(_gate);
                if (_stopping && !_writerOwns)
                    return;
                commit = _writerOwns;
                if (!commit)
                    _checkpointDue = false;
            }
            bool committed;
            lock (_connectionGate)
            {
                if (!commit)
                {
                    Checkpoint();
                    continue;
                }
                // The caller may have committed everything itself meanwhile.
                lock (_gate)
                    if (!_writerOwns)
                        continue;
                committed = CommitOnce(RetryWaitMs);
            }
            lock (_gate)
            {
                if (committed)
                {
                    attempt = 0;
                    continue;
                }
                if (_stopping && Stopwatch.GetTimestamp() >= _closeBy)
                    return;
                Pause(++attempt);
            }
        }
    }

    /// <summary>Waits before the next attempt (with the gate held), cut short only when the store closes.</summary>
    private void Pause(int attempt)
    {
        var pause = TimeSpan.FromTicks(Math.Min(LongestPause.Ticks, FirstPause.Ticks << Math.Min(attempt - 1, 10)));
        var until = Stopwatch.GetTimestamp() + (long)(pause.TotalSeconds * Stopwatch.Frequency);
        while (!_stopping)
        {
            var left = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), until);
            if (left <= TimeSpan.Zero)
                return;
            Monitor.Wait(_gate, left);
        }
    }

    /// <summary>Commits <paramref name="work"/> in one transaction; null on success, else why not (the transaction is rolled back).</summary>
    private string? Commit(PendingChanges work, int waitMs)
    {
        var db = _connection!.Handle!;
        raw.sqlite3_busy_timeout(db, waitMs);
        var rc = raw.sqlite3_step(_begin!);
        raw.sqlite3_reset(_begin!);
        if (rc != raw.SQLITE_DONE)
            return Sql.Describe(db, rc);
        if (work.ClearFirst)
            rc = Sql.Step(_deleteAll!);
        foreach (var (key, change) in work)
        {
            if (rc != raw.SQLITE_DONE)
                break;
            if (change.Kind == PreferenceKind.None)
            {
                raw.sqlite3_bind_text(_delete!, 1, key);
                rc = Sql.Step(_delete!);
                continue;
            }
            raw.sqlite3_bind_text(_upsert!, 1, key);
            raw.sqlite3_bind_int64(_upsert!, 2, (long)change.Kind);
            if (change.Kind == PreferenceKind.String)
                raw.sqlite3_bind_text(_upsert!, 3, change.Text!);
            else
                raw.sqlite3_bind_int64(_upsert!, 3, change.Bits);
            rc = Sql.Step(_upsert!);
        }
        // Every commit rewrites page 1 with the store's marks, which is how a log beside the store is known for its own.
        if (rc == raw.SQLITE_DONE && _markApplication is not null)
            rc = Sql.Step(_markApplication);
        if (rc == raw.SQLITE_DONE && _markStore is not null)
            rc = Sql.Step(_markStore);
        if (rc == raw.SQLITE_DONE)
            rc = Sql.Step(_commit!);
        if (rc == raw.SQLITE_DONE)
        {
            // The application id stays once written; only the store's id must be rewritten by every commit.
            _markApplication?.Dispose();
            _markApplication = null;
            return null;
        }
        var reason = Sql.Describe(db, rc);
        if (raw.sqlite3_get_autocommit(db) == 0)
            Sql.Step(_rollback!);
        return reason;
    }

    /// <summary>Copies the log into the database where no reader needs it; a busy database is left for the next time.</summary>
    private void Checkpoint()
    {
        var db = _connection!.Handle!;
        raw.sqlite3_busy_timeout(db, 0);
        raw.sqlite3_wal_checkpoint_v2(db, null, raw.SQLITE_CHECKPOINT_PASSIVE, out _, out _);
    }
}
