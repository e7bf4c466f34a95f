using Xunit.Abstractions;

namespace Brelt.Desktop.Tests;

/// <summary>
/// Opens the showcase and the sandbox level in the real window under a virtual X screen, saves a frame and checks
/// that it shows the 3D view and the UI. Skipped where xvfb-run is not installed (scripts/install-deps.sh installs it).
/// </summary>
public sealed class WindowSmokeTests(ITestOutputHelper output)
{
    private const int Width = 540;
    private const int Height = 960;

    [SkippableFact]
    public async Task ShowcaseOpensInAWindowAndItsScreenshotShowsTheSceneAndThePanel()
    {
        var png = await Shoot("showcase", "--scene", "Showcase", "--frames", "15", "--screenshot-at", "12");
        Assert.Equal((Width, Height), (png.Width, png.Height));
        AssertNotUniform(png);

        // Sky at the top (blue over red), the panel's near-white face low in the middle.
        var sky = png[Width / 2, 8];
        Assert.True(sky.B > sky.R + 30, $"Expected sky blue at the top, got {sky}.");
        var panel = png[50, 760];
        Assert.True(panel.R > 220 && panel.G > 220 && panel.B > 220, $"Expected the white panel at (50, 760), got {panel}.");
    }

    [SkippableFact]
    public async Task SandboxLevelOpensInAWindowWithTheArmTheZoneAndTheMarks()
    {
        var png = await Shoot("sandbox", "--level-template", "Sandbox", "--start-now", "--frames", "30", "--screenshot-at", "25");
        Assert.Equal((Width, Height), (png.Width, png.Height));
        AssertNotUniform(png);

        var sky = png[Width / 2, 8];
        Assert.True(sky.B > sky.R + 30, $"Expected sky blue at the top, got {sky}.");
        // The green target zone in the upper right and the blue sleeve low on the left.
        Assert.True(Count(png, static c => c.G > 180 && c.R < 170 && c.B < 140) > 500, "The green target zone is not in the frame.");
        Assert.True(Count(png, static c => c.R < 115 && c.B > c.R + 90) > 2000, "The blue sleeve of the arm is not in the frame.");
        // The marks: near-white rings over the joints, below the sky band.
        Assert.True(Count(png, static c => c.R > 235 && c.G > 235 && c.B > 235, fromY: 300) > 200, "No joint mark is drawn over the arm.");
    }

    private static int Count(PngImage png, Func<(byte R, byte G, byte B), bool> match, int fromY = 0)
    {
        var n = 0;
        for (var y = fromY; y < png.Height; y += 2)
            for (var x = 0; x < png.Width; x += 2)
                if (match(png[x, y]))
                    n++;
        return n;
    }

    /// <summary>Runs the game in a window under xvfb-run with the given options and returns its screenshot.</summary>
    private async Task<PngImage> Shoot(string name, params string[] gameArgs)
    {
        var xvfb = VirtualScreen.RequireTools("xvfb-run")[0];
        var dir = Directory.CreateTempSubdirectory("brelt-smoke-");
        var shot = Path.Combine(dir.FullName, name + ".png");
        try
        {
            var (exit, log) = await VirtualScreen.Run(xvfb, dir.FullName,
                ["dotnet", VirtualScreen.GameBinary(), "--screenshot", shot, "--strict", "--data-dir", Path.Combine(dir.FullName, "data"), .. gameArgs]);
            output.WriteLine(log);
            Assert.True(exit == 0, $"The game exited with {exit}:\n{log}");
            Assert.True(File.Exists(shot), $"No screenshot at {shot}:\n{log}");
            return PngImage.Read(shot);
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
}
