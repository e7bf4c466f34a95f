using System.Text.Json;
using Xunit.Abstractions;

namespace Brelt.Desktop.Tests;

/// <summary>
/// A window run's report gives its frame work (median and p95, for the run and for each level) and how its window was opened: auto leaves
/// multisampling off exactly where the GL renderer is a software one, on always asks for it.
/// Skipped where xvfb-run is not installed.
/// </summary>
public sealed class WindowReportTests(ITestOutputHelper output)
{
    [SkippableTheory]
    [InlineData("auto")]
    [InlineData("on")]
    [InlineData("off")]
    public async Task TheReportHasTheFrameWork_AndTheAntiAliasingTheWindowOpenedWith(string msaa)
    {
        var xvfb = VirtualScreen.RequireTools("xvfb-run")[0];
        var dir = Directory.CreateTempSubdirectory("brelt-report-");
        try
        {
            var report = Path.Combine(dir.FullName, "report.json");
            var (exit, log) = await VirtualScreen.Run(xvfb, dir.FullName,
                ["dotnet", VirtualScreen.GameBinary(), "--level-template", "Sandbox", "--start-now", "--frames", "40", "--msaa", msaa,
                    "--strict", "--report", report, "--data-dir", Path.Combine(dir.FullName, "data")]);
            output.WriteLine(log);
            Assert.True(exit == 0, $"The game exited with {exit}:\n{log}");
            using var json = JsonDocument.Parse(await File.ReadAllTextAsync(report));
            var work = json.RootElement.GetProperty("frameWorkMs");
            var window = json.RootElement.GetProperty("window");
            var renderer = window.GetProperty("renderer").GetString();
            var median = work.GetProperty("median").GetDouble();

            Assert.Equal(40, work.GetProperty("frames").GetInt32());
            // The level's own share: the frames from its start on.
            var level = json.RootElement.GetProperty("levels").GetProperty("list")[0].GetProperty("frameWorkMs");
            Assert.InRange(level.GetProperty("frames").GetInt32(), 1, 40);
            Assert.True(median > 0 && work.GetProperty("p95").GetDouble() >= median, work.ToString());
            Assert.False(string.IsNullOrEmpty(renderer));
            Assert.Equal(msaa, window.GetProperty("antiAliasing").GetString());
            // The virtual screen's GL is Mesa's software rasteriser, unless a driver of a real card serves it.
            var software = renderer!.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase);
            var expected = msaa switch { "on" => true, "off" => false, _ => !software };
            Assert.Equal(expected, window.GetProperty("multisampling").GetBoolean());
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
