using System.Diagnostics;
using Brelt.App;
using Brelt.Engine;
using Brelt.Engine.Storage;

namespace Brelt.Bench;

/// <summary>
/// Frame times of the game played headless through its level list (autoplay, start-now) while the sqlite3 tool holds
/// the preference store: a write lock on the store in its write-ahead-log mode, and an exclusive lock on a store in
/// rollback-journal mode (which nobody can even read). Against the same levels on a free store. Each frame is timed
/// around one host step with a stopwatch, the game's start-up (the store opened and read, the first scene loaded) on
/// its own. A measured loop rather than BenchmarkDotNet: the point is the longest frame of a real run, not a mean.
/// </summary>
public static class LockedStoreBench
{
    private const float FrameTime = 1f / 60f;

    public static int Run(string[] args)
    {
        var levels = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 3;
        if (!Tool("sqlite3", "-version"))
        {
            Console.Error.WriteLine("The sqlite3 tool is needed (apt-get install sqlite3).");
            return 1;
        }
        // Warms the code paths up, so the measured runs show the store and not the first run's compilation.
        Play(levels, Hold.None, out _);
        foreach (var hold in (Hold[])[Hold.None, Hold.WriteLock, Hold.ExclusiveJournal])
        {
            var (stats, storeStats, startup, open, errors, stored) = Play(levels, hold, out var frames);
            Console.WriteLine($"{Describe(hold)}:");
            Console.WriteLine($"  start-up  {startup:0.00} ms, of which opening and reading the store {open:0.00} ms");
            var slow = frames.Select(static (ms, i) => (ms, i)).Where(static f => f.ms > 10.0).Select(static f => $"frame {f.i + 1} {f.ms:0.0} ms");
            Console.WriteLine($"  frames    {stats}; over 10 ms: {string.Join(", ", slow.DefaultIfEmpty("none"))}");
            Console.WriteLine($"  in store  {storeStats} (time spent in store calls, per frame)");
            Console.WriteLine($"  errors    {(errors.Count == 0 ? "none" : string.Join(" | ", errors))}");
            Console.WriteLine($"  stored    {stored}");
        }
        return 0;
    }

    private enum Hold
    {
        None,
        WriteLock,
        ExclusiveJournal,
    }

    private static string Describe(Hold hold) => hold switch
    {
        Hold.None => "free store",
        Hold.WriteLock => "sqlite3 holds a write lock (BEGIN IMMEDIATE) for the whole run",
        _ => "sqlite3 holds a rollback-journal store exclusively (locking_mode=EXCLUSIVE, BEGIN EXCLUSIVE) for the whole run",
    };

    private static (FrameStats Stats, FrameStats Store, double StartupMs, double OpenMs, List<string> Errors, string Stored) Play(int levels, Hold hold, out List<double> frames)
    {
        var data = Directory.CreateTempSubdirectory("brelt-bench-locked-").FullName;
        var db = Path.Combine(data, SqlitePreferenceStore.FileName);
        try
        {
            using (var seed = SqlitePreferenceStore.Open(db))
                seed.SetInt("LevelIndexSaveKey", 0);
            using var holder = hold == Hold.None ? null : HoldStore(db, hold);
            using var log = Log.Capture();
            var options = new Brelt.App.CommandLine { Headless = true, Autoplay = "win", StartNow = true, Levels = levels, DataDir = data };
            frames = new List<double>(4096);
            var stats = new FrameStats(60 * 60 * levels);
            var inStore = new FrameStats(60 * 60 * levels);
            double startup;
            var clock = Stopwatch.StartNew();
            // The store the game would open in its data folder, opened here so that its calls can be timed.
            var store = SqlitePreferenceStore.OpenIn(data);
            var open = clock.Elapsed.TotalMilliseconds;
            var timed = new TimedPreferenceStore(store);
            using (var host = new HeadlessHost(FrameTime, GameRunner.EngineOptionsFor(options) with { Preferences = timed }))
            {
                using var run = new GameRunner(options, log).Start(host.Engine) ?? throw new InvalidOperationException("no run");
                startup = clock.Elapsed.TotalMilliseconds;
                timed.TakeMilliseconds();
                for (var i = 0; i < 60 * 60 * levels && !run.Done; i++)
                {
                    var before = Stopwatch.GetTimestamp();
                    host.Step();
                    var ms = Stopwatch.GetElapsedTime(before).TotalMilliseconds;
                    stats.Add(ms);
                    frames.Add(ms);
                    inStore.Add(timed.TakeMilliseconds());
                }
            }
            // The other program lets go before the game closes its store, so what was kept in memory can be stored.
            holder?.Dispose();
            store.Dispose();
            var errors = log.Errors.Select(static e => e.Message.Length > 160 ? e.Message[..160] + "…" : e.Message).ToList();
            using var after = SqlitePreferenceStore.Open(db);
            return (stats, inStore, startup, open, errors, $"level index {after.GetInt("LevelIndexSaveKey")}, coins {after.GetInt("Currency.Coins")}");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Starts sqlite3 on the store, takes the lock and returns once it is held; disposing ends the transaction and the tool.</summary>
    private static Holder HoldStore(string db, Hold hold)
    {
        var info = new ProcessStartInfo("sqlite3", [db]) { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        var process = Process.Start(info) ?? throw new InvalidOperationException("sqlite3 did not start");
        var input = process.StandardInput;
        if (hold == Hold.ExclusiveJournal)
            input.WriteLine("PRAGMA journal_mode=DELETE; PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE;");
        else
            input.WriteLine("BEGIN IMMEDIATE;");
        input.WriteLine("INSERT OR REPLACE INTO entries VALUES ('bench.held', 1, 1);");
        input.WriteLine("SELECT 'held';");
        input.Flush();
        while (process.StandardOutput.ReadLine() is { } line && line != "held")
        {
        }
        return new Holder(process);
    }

    private sealed class Holder(Process process) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done)
                return;
            _done = true;
            process.StandardInput.WriteLine("ROLLBACK;");
            process.StandardInput.WriteLine(".quit");
            process.StandardInput.Flush();
            process.WaitForExit();
            process.Dispose();
        }
    }

    private static bool Tool(string name, string arg)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(name, [arg]) { RedirectStandardOutput = true, UseShellExecute = false });
            p?.WaitForExit();
            return p?.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
