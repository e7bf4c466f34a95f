using System.Text.Json;
using Xunit.Abstractions;

namespace Brelt.Desktop.Tests;

/// <summary>
/// The sandbox in a window with --watch, on a copy of the assets (--assets): a file saved as soon as the run watches
/// the level's files is rebuilt into the same window, or, broken, shows its error in a band over the last good level.
/// </summary>
public sealed class WindowReloadTests(ITestOutputHelper output)
{
    private const string RedZone = """{ "$type": "Brelt.Engine.Rendering.Material", "Color": "#E23B3BFF" }""";
    private const string BrokenZone = """{ "$type": "Brelt.Engine.Rendering.Material", "Color": 12 }""";

    public static TheoryData<string, int, bool> Saves => new()
    {
        { RedZone, 1, false },
        { BrokenZone, 0, true },
    };

    [SkippableTheory]
    [MemberData(nameof(Saves))]
    public async Task ASavedFile_IsRebuiltInTheWindow_OrShowsItsErrorThere(string zone, int reloads, bool band)
    {
        var xvfb = VirtualScreen.RequireTools("xvfb-run")[0];
        var dir = Directory.CreateTempSubdirectory("brelt-reload-");
        try
        {
            var assets = CopyAssets(Path.Combine(dir.FullName, "assets"));
            var shot = Path.Combine(dir.FullName, "shot.png");
            var report = Path.Combine(dir.FullName, "report.json");
            var saved = 0;
            var (exit, log) = await VirtualScreen.Run(xvfb, dir.FullName,
                ["dotnet", VirtualScreen.GameBinary(), "--assets", assets, "--level-template", "Sandbox", "--start-now", "--watch", "--frames", "420",
                    "--screenshot", shot, "--screenshot-at", "400", "--report", report, "--data-dir", Path.Combine(dir.FullName, "data")],
                environment: null,
                onLine: line =>
                {
                    if (line.Contains("Watching the ", StringComparison.Ordinal) && Interlocked.Exchange(ref saved, 1) == 0)
                        File.WriteAllText(Path.Combine(assets, "Materials", "Zone.json"), zone);
                });
            output.WriteLine(log);
            Assert.True(exit == 0, $"The game exited with {exit}:\n{log}");
            Assert.Equal(1, saved);
            using (var doc = JsonDocument.Parse(File.ReadAllText(report)))
                Assert.Equal(reloads, doc.RootElement.GetProperty("reloads").GetInt32());

            var png = PngImage.Read(shot);
            // The band: dark red across the top. Below it, the zone: red once rebuilt, still green when the file broke.
            Assert.Equal(band, Count(png, static c => c.R is > 90 and < 150 && c.G < 40 && c.B < 40, 0, 150) > 1000);
            var green = Count(png, static c => c.G > 180 && c.R < 170 && c.B < 140, 200, png.Height);
            var red = Count(png, static c => c.R > 200 && c.G < 90 && c.B < 90, 200, png.Height);
            Assert.True(band ? green > 500 && red < 50 : red > 500 && green < 50, $"green {green}, red {red}");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>The built game's assets, copied to <paramref name="target"/>, so that their files can be saved over.</summary>
    private static string CopyAssets(string target)
    {
        var built = Path.Combine(Path.GetDirectoryName(VirtualScreen.GameBinary())!, "assets");
        foreach (var file in Directory.EnumerateFiles(built, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(target, Path.GetRelativePath(built, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        return target;
    }

    private static int Count(PngImage png, Func<(byte R, byte G, byte B), bool> match, int fromY, int toY)
    {
        var n = 0;
        for (var y = fromY; y < toY; y += 2)
            for (var x = 0; x < png.Width; x += 2)
                if (match(png[x, y]))
                    n++;
        return n;
    }
}
