using System.Diagnostics;

namespace Brelt.Desktop.Tests;

/// <summary>Starts programs under a virtual X screen and finds the game's built binaries.</summary>
internal static class VirtualScreen
{
    /// <summary>Set to 1 where the virtual screen must be present (CI installs it first): a missing tool fails the test.</summary>
    public const string RequireVariable = "BRELT_REQUIRE_DISPLAY";

    /// <summary>
    /// The paths of <paramref name="tools"/> on PATH. A missing tool skips the calling test with the reason, or fails
    /// it when <see cref="RequireVariable"/> is 1, so a window test is never reported as passed without having run.
    /// </summary>
    public static string[] RequireTools(params string[] tools)
    {
        var paths = new string[tools.Length];
        var missing = new List<string>();
        for (var i = 0; i < tools.Length; i++)
        {
            paths[i] = FindOnPath(tools[i]) ?? "";
            if (paths[i].Length == 0)
                missing.Add(tools[i]);
        }
        if (missing.Count > 0)
        {
            var reason = $"{string.Join(" and ", missing)} not found on PATH, so the window cannot be tested here (scripts/install-deps.sh installs it).";
            if (Environment.GetEnvironmentVariable(RequireVariable) == "1")
                Assert.Fail($"{reason} {RequireVariable}=1 requires the virtual screen.");
            throw new SkipException(reason);
        }
        return paths;
    }

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0)
                continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    /// <summary>The game's Brelt.dll from the same configuration as these tests.</summary>
    public static string GameBinary()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        // bin/<Configuration>/<framework>/ under tests/Desktop.Tests
        var framework = here.Name;
        var configuration = here.Parent!.Name;
        for (var dir = here; dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Brelt.sln")))
                continue;
            var path = Path.Combine(dir.FullName, "src", "Brelt", "bin", configuration, framework, "Brelt.dll");
            Assert.True(File.Exists(path), $"The game is not built at {path}.");
            return path;
        }
        throw new DirectoryNotFoundException("Brelt.sln was not found above the test binaries.");
    }

    /// <summary>Runs <paramref name="command"/> under xvfb-run in <paramref name="workingDirectory"/>; returns the exit code and the output.</summary>
    public static Task<(int ExitCode, string Output)> Run(string xvfb, string workingDirectory, IEnumerable<string> command,
        IReadOnlyDictionary<string, string>? environment = null) => Run(xvfb, workingDirectory, command, environment, onLine: null);

    /// <summary>
    /// Like <see cref="Run(string, string, IEnumerable{string}, IReadOnlyDictionary{string, string}?)"/>, and hands each line the
    /// program writes to its standard output to <paramref name="onLine"/> as it comes (on a thread of the process reader).
    /// </summary>
    public static async Task<(int ExitCode, string Output)> Run(string xvfb, string workingDirectory, IEnumerable<string> command,
        IReadOnlyDictionary<string, string>? environment, Action<string>? onLine)
    {
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        foreach (var arg in new[] { "-a", "-s", "-screen 0 1280x1024x24" })
            start.ArgumentList.Add(arg);
        foreach (var arg in command)
            start.ArgumentList.Add(arg);
        if (environment is not null)
            foreach (var (k, v) in environment)
                start.Environment[k] = v;
        using var process = Process.Start(start)!;
        var stdout = ReadLines(process.StandardOutput, onLine);
        var stderr = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"'{string.Join(' ', command)}' did not finish within two minutes.");
        }
        return (process.ExitCode, await stdout + await stderr);
    }

    private static async Task<string> ReadLines(StreamReader reader, Action<string>? onLine)
    {
        var all = new System.Text.StringBuilder();
        while (await reader.ReadLineAsync() is { } line)
        {
            all.Append(line).Append('\n');
            onLine?.Invoke(line);
        }
        return all.ToString();
    }
}
