using System.Diagnostics;

namespace Brelt.Game.Tests.Saving;

/// <summary>Runs the save probe (tests/SaveProbe) as a child process over a data folder.</summary>
internal static class SaveProbeProcess
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>Runs the probe to its end and returns what it printed; fails on a non-zero exit.</summary>
    public static string[] Run(string dataDir, params string[] args)
    {
        using var process = Start(dataDir, args);
        var output = process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(Patience), "the probe did not end");
        Assert.True(process.ExitCode == 0, $"the probe exited with {process.ExitCode}: {process.StandardError.ReadToEnd()}");
        return output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>
    /// Starts the probe with --hold, waits for the line it prints once its save returned, kills it with SIGKILL at
    /// once and returns that line. The probe cannot have ended by itself: it waits on its input until it is killed.
    /// </summary>
    public static string KillAfterSave(string dataDir, params string[] args)
    {
        using var process = Start(dataDir, [.. args, "--hold"]);
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(Patience))
        {
            process.Kill();
            Assert.Fail("the probe did not report its save");
        }
        process.Kill();
        Assert.True(process.WaitForExit(Patience), "the probe did not die");
        // 128 + 9: ended by SIGKILL, not by an exit of its own.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(137, process.ExitCode);
        return line.Result ?? "";
    }

    private static Process Start(string dataDir, string[] args)
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "Brelt.SaveProbe.dll");
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(probe);
        info.ArgumentList.Add(dataDir);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException("the probe could not be started");
    }

    internal static string DotnetHost()
    {
        var current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet")
            return current;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
    }
}
