using Brelt.App;
using Brelt.Engine;

namespace Brelt.Game.Tests.App;

public sealed class CommandLineTests
{
    [Fact]
    public void HeadlessRun_WritesAReportOfItsFrames_WithNoErrors()
    {
        var path = Path.Combine(Path.GetTempPath(), $"brelt-report-{Guid.NewGuid():N}.json");
        try
        {
            using var log = Log.Capture();
            var options = CommandLine.Parse(["--headless", "--frames", "600", "--report", path, "--data-dir", Path.GetTempPath()]);
            var exit = new GameRunner(options, log).RunHeadless();
            Assert.Equal(0, exit);
            using var report = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
            Assert.Equal(600, report.RootElement.GetProperty("frames").GetInt32());
            Assert.Equal(0, report.RootElement.GetProperty("errors").GetArrayLength());
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "-3" }, "--frames: '-3' is not a whole number")]
    [InlineData(new[] { "--fixed-dt", "0" }, "--fixed-dt: '0' is not a positive number")]
    [InlineData(new[] { "--warp" }, "Unknown option '--warp'")]
    public void BadOptions_AreErrorsThatNameTheOption(string[] args, string expected)
    {
        var ex = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void Options_AreReadWithTheirValues()
    {
        var o = CommandLine.Parse(["--headless", "--level-template", "Sandbox", "--start-now", "--autoplay", "--fixed-dt", "0.02"]);
        Assert.True(o.Headless);
        Assert.Equal("Sandbox", o.LevelTemplate);
        Assert.True(o.StartNow);
        Assert.Equal("win", o.Autoplay);
        Assert.Equal(0.02f, o.FixedDt);
    }
}
