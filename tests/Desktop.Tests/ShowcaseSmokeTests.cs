using System.Diagnostics;
using Xunit.Abstractions;

namespace Brelt.Desktop.Tests;

/// <summary>
/// Opens the showcase in the real window under a virtual X screen, saves a frame and checks that it shows the
/// 3D view and the UI. Passes with a note where xvfb-run is not installed (scripts/install-deps.sh installs it).
/// </summary>
public sealed class ShowcaseSmokeTests(ITestOutputHelper output)
{
    private const int Width = 540;
    private const int Height = 960;

    [Fact]
    public async Task ShowcaseOpensInAWindowAndItsScreenshotShowsTheSceneAndThePanel()
    {
        var xvfb = FindOnPath("xvfb-run");
        if (xvfb is null)
        {
            output.WriteLine("SKIPPED: xvfb-run is not installed, so the window cannot be opened here (run scripts/install-deps.sh).");
            return;
        }
        var game = GameBinary();
        var dir = Directory.CreateTempSubdirectory("brelt-smoke-");
        var shot = Path.Combine(dir.FullName, "showcase.png");
        try
        {
            var start = new ProcessStartInfo(xvfb)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = dir.FullName,
            };
            foreach (var arg in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", game,
                         "--scene", "Showcase", "--frames", "15", "--screenshot", shot, "--screenshot-at", "12", "--strict" })
                start.ArgumentList.Add(arg);
            using var process = Process.Start(start)!;
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            try
            {
                await process.WaitForExitAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail("The showcase did not finish within two minutes.");
            }
            var log = await stdout + await stderr;
            output.WriteLine(log);
            Assert.True(process.ExitCode == 0, $"The game exited with {process.ExitCode}:\n{log}");
            Assert.True(File.Exists(shot), $"No screenshot at {shot}:\n{log}");

            var png = PngImage.Read(shot);
            Assert.Equal((Width, Height), (png.Width, png.Height));
            AssertNotUniform(png);

            // Sky at the top (blue over red), the panel's near-white face low in the middle.
            var sky = png[Width / 2, 8];
            Assert.True(sky.B > sky.R + 30, $"Expected sky blue at the top, got {sky}.");
            var panel = png[50, 760];
            Assert.True(panel.R > 220 && panel.G > 220 && panel.B > 220, $"Expected the white panel at (50, 760), got {panel}.");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static void AssertNotUniform(PngImage png)
    {
        var colours = new HashSet<int>();
        for (var y = 0; y < png.Height; y += 4)
            for (var x = 0; x < png.Width; x += 4)
            {
                var (r, g, b) = png[x, y];
                colours.Add((r << 16) | (g << 8) | b);
            }
        Assert.True(colours.Count > 100, $"The screenshot has only {colours.Count} colours: a blank or uniform frame.");
    }

    private static string GameBinary()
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

    private static string? FindOnPath(string name)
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
}
