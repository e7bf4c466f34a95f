/*
 * Runs the built game as child processes to check that one data folder serves one game at a time.
 * A test reads a child's output until a known line shows that it is in play, then tries the folder
 * again, through a second process or through DataFolderLock directly. What the first game saved is
 * compared with its own report after it has exited.
 */
using System.Diagnostics;
using System.Text.Json;
using Brelt.Engine.Platform;
using Brelt.Engine.Storage;
using Brelt.Game.Tests.Saving;

namespace Brelt.Game.Tests.App;

/// <summary>Two games started on one data folder, as two processes of the real executable.</summary>
public sealed class OneGamePerFolderTests : IDisposable
{
    /// <summary>
    /// Applies to one wait at a time; WaitForExit returns false when it runs out, which fails the
    /// test with a message instead of hanging it.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    private readonly string _root = Directory.CreateTempSubdirectory("brelt-two-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string At(string name) => Path.Combine(_root, name);

    [Fact]
    public async Task ASecondGameOnTheFolder_ExitsWithTheMessage_TouchingNothing_AndTheFirstKeepsItsCoinsAndEvents()
    {
        var data = At("data");
        // Long enough (some seconds of headless levels) for the second game to start while the first plays.
        using var first = Start("--headless", "--autoplay", "--start-now", "--frames", "40000", "--data-dir", data, "--report", At("first.json"));
        // Drained from the start, since a child blocks once an unread pipe fills up, and the loop
        // below reads just the other stream.
        var firstErrors = first.StandardError.ReadToEndAsync();
        // A win means the first game holds the folder and has earned something. The loop also ends
        // at the end of output, so a game that dies early reaches the assertions.
        while (first.StandardOutput.ReadLine() is { } line && !line.Contains("Level won"))
        {
        }
        // Started after the loop because one stream cannot serve two reads at once. It holds what
        // follows the first win, so the later check for "Level won" needs another one.
        var firstOutput = first.StandardOutput.ReadToEndAsync();

        using var second = Start("--headless", "--autoplay", "--start-now", "--levels", "3", "--data-dir", data, "--report", At("second.json"));
        var secondOutput = second.StandardOutput.ReadToEndAsync();
        var secondErrors = second.StandardError.ReadToEndAsync();
        Assert.True(second.WaitForExit(Patience), "the second game did not end");
        Assert.True(first.WaitForExit(Patience), "the first game did not end");
        var (secondOut, secondErr, firstOut, firstErr) = (await secondOutput, await secondErrors, await firstOutput, await firstErrors);

        Assert.Equal(1, second.ExitCode);
        Assert.Equal($"Brelt is already running with the data folder {data}", secondErr.Trim());
        Assert.Equal("", secondOut);
        Assert.False(File.Exists(At("second.json")));
        Assert.True(first.ExitCode == 0, $"the first game exited with {first.ExitCode}: {firstErr}");
        Assert.Contains("Level won", firstOut);
        using var report = JsonDocument.Parse(File.ReadAllText(At("first.json")));
        var coins = report.RootElement.GetProperty("currencies").GetProperty("Coins").GetInt32();
        using (var store = SqlitePreferenceStore.OpenIn(data))
        {
            // Rules out a match of two zeros below.
            Assert.True(coins > 0);
            Assert.Equal(coins, store.GetInt("Currency.Coins"));
        }
        // One log line per reported event: a line added by the second game would break the count.
        Assert.Equal(report.RootElement.GetProperty("analytics").GetArrayLength(), File.ReadAllLines(Path.Combine(data, DeviceServices.EventLogFileName)).Length);
    }

    [Fact]
    public void AFolderLeftByAGameThatEnded_OrWasKilled_IsFreeForTheNext()
    {
        var data = At("data");
        using (var held = DataFolderLock.TryAcquire(data))
        {
            Assert.NotNull(held);
            Assert.True(held.IsHeld);
            // The lock refuses a second holder within the same process too.
            Assert.Null(DataFolderLock.TryAcquire(data));
        }
        using (var again = DataFolderLock.TryAcquire(data))
            Assert.True(again?.IsHeld);

        // Enough frames that the game is still running when it is killed.
        using var killed = Start("--headless", "--frames", "1000000", "--data-dir", data);
        while (killed.StandardOutput.ReadLine() is { } line && !line.Contains("Level started"))
        {
        }
        Assert.Null(DataFolderLock.TryAcquire(data));
        killed.Kill();
        // Kill returns before the process is gone, so the lock is tried after the exit; no code of
        // the game ran to release it.
        Assert.True(killed.WaitForExit(Patience), "the game did not die");

        using var next = DataFolderLock.TryAcquire(data);
        Assert.True(next?.IsHeld);
    }

    /// <summary>Starts the game's executable (the one built beside the tests) with <paramref name="args"/>.</summary>
    private static Process Start(params string[] args)
    {
        var info = new ProcessStartInfo(SaveProbeProcess.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Brelt.dll"));
        foreach (var a in args)
            info.ArgumentList.Add(a);
        // Process.Start returns null when no new process was started.
        return Process.Start(info) ?? throw new InvalidOperationException("the game could not be started");
    }
}
