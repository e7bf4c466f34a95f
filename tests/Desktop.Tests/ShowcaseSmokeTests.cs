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
        var xvfb = VirtualScreen.FindOnPath("xvfb-run");
        if (xvfb is null)
        {
            output.WriteLine("SKIPPED: xvfb-run is not installed, so the window cannot be opened here (run scripts/install-deps.sh).");
            return;
        }
        var dir = Directory.CreateTempSubdirectory("brelt-smoke-");
        var shot = Path.Combine(dir.FullName, "showcase.png");
        try
        {
            var (exit, log) = await VirtualScreen.Run(xvfb, dir.FullName, ["dotnet", VirtualScreen.GameBinary(),
                "--scene", "Showcase", "--frames", "15", "--screenshot", shot, "--screenshot-at", "12", "--strict"]);
            output.WriteLine(log);
            Assert.True(exit == 0, $"The game exited with {exit}:\n{log}");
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
}
