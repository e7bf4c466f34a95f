/*
 * Checks how argument texts become options, and which texts are refused before a run begins. Parse
 * is mostly called on its own: a good line is judged by the options it gives, a bad one by the
 * message of its exception. Other tests go on into a headless GameRunner, a LevelSession or
 * Launcher.Run, to see that the options and the refusals hold there as well. Path cases work on a
 * TargetFolder, a real folder made for one test, because the refusals depend on what exists on
 * disk. Its Expand puts the real location in place of "$TMP" in arguments and expected messages
 * alike.
 */
using Brelt.App;
using Brelt.Engine;
using Brelt.Engine.Rendering;

namespace Brelt.Game.Tests.App;

public sealed class CommandLineTests
{
    /// <summary>
    /// Goes from Parse to GameRunner without Launcher, and takes its evidence from the report as
    /// well as the exit code: the frame count must be exactly the 600 asked for, so a run that
    /// stopped early fails even if it exits with 0.
    /// </summary>
    [Fact]
    public void HeadlessRun_WritesAReportOfItsFrames_WithNoErrors()
    {
        // The file does not exist yet, but its folder must: Parse refuses a report whose folder is
        // missing. The GUID keeps test runs on one machine from sharing a report.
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
            // File.Delete does nothing when the file is absent, so a run that failed before
            // writing its report still shows its own failure.
            File.Delete(path);
        }
    }

    /// <summary>
    /// Each row is a command line and a piece of the message it must give. Attribute arguments have
    /// to be constants, so "$TMP" stands in for a folder known only at run time. Rows about a bad
    /// shift or nudge also give --autoplay, because without it even a good value such as 0.25 is
    /// refused, with the message "give --autoplay too"; a new row must likewise be wrong in one way
    /// only.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "-3" }, "--frames: '-3' is not a whole number")]
    [InlineData(new[] { "--fixed-dt", "0" }, "--fixed-dt: '0' is not a positive number")]
    [InlineData(new[] { "--fixed-dt", "0.00001" }, "--fixed-dt: '0.00001' is not a positive number of seconds of at least 0.0001")]
    [InlineData(new[] { "--warp" }, "Unknown option '--warp'")]
    [InlineData(new[] { "--level-template", "" }, "--level-template: '' is not a name under Levels/: a name is needed")]
    [InlineData(new[] { "--level-template", "../x", "--autoplay" }, "--level-template: '../x' is not a name under Levels/: empty, '.' and '..' parts are refused")]
    [InlineData(new[] { "--level-template", "a/./b" }, "'.' and '..' parts are refused")]
    [InlineData(new[] { "--level-template", "a//b" }, "empty, '.' and '..' parts are refused")]
    [InlineData(new[] { "--level-template", "/etc/passwd" }, "--level-template: '/etc/passwd' is not a name under Levels/: a rooted path is refused")]
    [InlineData(new[] { "--scene", "C:Entry" }, "--scene: 'C:Entry' is not a name under Scenes/: a drive letter or ':' is refused")]
    [InlineData(new[] { "--scene", "..\\Configs\\Settings" }, "--scene: '..\\Configs\\Settings' is not a name under Scenes/: backslashes are refused")]
    [InlineData(new[] { "--scene", "Entry\n" }, "control characters are refused")]
    [InlineData(new[] { "--report", "$TMP" }, "--report: '$TMP': refused: it is a folder, not a regular file")]
    [InlineData(new[] { "--report", "$TMP/" }, "--report: '$TMP/': refused: it names a folder, not a file")]
    [InlineData(new[] { "--report", "$TMP/link" }, "--report: '$TMP/link': refused: it is a symbolic link, not a regular file")]
    [InlineData(new[] { "--report", "/dev/null" }, "--report: '/dev/null': refused: it is a device, pipe or socket, not a regular file")]
    [InlineData(new[] { "--report", "$TMP/missing/r.json" }, "--report: '$TMP/missing/r.json': the folder '$TMP/missing' does not exist")]
    [InlineData(new[] { "--screenshot", "$TMP/folder" }, "--screenshot: '$TMP/folder': refused: it is a folder, not a regular file")]
    [InlineData(new[] { "--screenshot", "$TMP/file/shot.png" }, "--screenshot: '$TMP/file/shot.png': '$TMP/file' is not a folder")]
    [InlineData(new[] { "--data-dir", "$TMP/file" }, "--data-dir: '$TMP/file': refused: it is a file, not a folder")]
    [InlineData(new[] { "--data-dir", "$TMP/link" }, "--data-dir: '$TMP/link': refused: it is a file, not a folder")]
    [InlineData(new[] { "--data-dir", "$TMP/missing/data" }, "--data-dir: '$TMP/missing/data': its parent folder does not exist")]
    [InlineData(new[] { "--input-script", "$TMP/folder" }, "--input-script: '$TMP/folder' is not a regular file")]
    [InlineData(new[] { "--input-script", "/dev/zero" }, "--input-script: '/dev/zero' is not a regular file")]
    [InlineData(new[] { "--input-script", "$TMP/none.json" }, "--input-script: there is no file '$TMP/none.json'")]
    [InlineData(new[] { "--assets", "$TMP/none" }, "--assets: there is no folder '$TMP/none'")]
    [InlineData(new[] { "--assets", "$TMP/file" }, "--assets: '$TMP/file' is not a folder")]
    [InlineData(new[] { "--autoplay", "--autoplay-shift", "soon" }, "--autoplay-shift: 'soon' is not a number of seconds from -10 to 10")]
    [InlineData(new[] { "--autoplay", "--autoplay-shift", "NaN" }, "--autoplay-shift: 'NaN' is not a number of seconds")]
    [InlineData(new[] { "--autoplay", "--autoplay-shift", "11" }, "--autoplay-shift: '11' is not a number of seconds")]
    [InlineData(new[] { "--autoplay", "--autoplay-nudge", "15" }, "--autoplay-nudge: '15' is not two numbers of pixels, DX,DY")]
    [InlineData(new[] { "--autoplay", "--autoplay-nudge", "1,2,3" }, "--autoplay-nudge: '1,2,3' is not two numbers of pixels")]
    [InlineData(new[] { "--autoplay", "--autoplay-nudge", "0,Infinity" }, "--autoplay-nudge: '0,Infinity' is not two numbers of pixels")]
    [InlineData(new[] { "--autoplay-shift", "0.25" }, "give --autoplay too")]
    [InlineData(new[] { "--record-solution", "$TMP/s.json", "win" }, "--record-solution records the play of one level: give --level-template NAME too")]
    [InlineData(new[] { "--level-template", "Snap", "--record-solution", "$TMP" }, "--record-solution: ")]
    [InlineData(new[] { "--msaa" }, "--msaa needs a value")]
    [InlineData(new[] { "--msaa", "4x" }, "--msaa: '4x' is not one of auto, on, off")]
    public void BadOptions_AreErrorsThatNameTheOption(string[] args, string expected)
    {
        using var dir = new TargetFolder();
        // Assert.Throws accepts exactly this exception type, so an IOException escaping from a
        // path check fails the row instead of passing as a refusal.
        var ex = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args.Select(dir.Expand).ToArray()));
        // The expected text is expanded too, since messages quote the path as it was given:
        // "'$TMP/none'" has to become the same real path on both sides.
        Assert.Contains(dir.Expand(expected), ex.Message);
    }

    /// <summary>
    /// The accepted neighbours of the refused rows: a report not yet there, a screenshot over an
    /// existing file, a data folder whose parent exists, a scene name with a subfolder, and a step
    /// of exactly 0.0001, the lowest allowed.
    /// </summary>
    [Fact]
    public void GoodPathOptions_AreTaken_AndCheckingThemLeavesNothingBehind()
    {
        using var dir = new TargetFolder();
        var o = CommandLine.Parse(["--report", dir.Expand("$TMP/r.json"), "--screenshot", dir.Expand("$TMP/file"), "--data-dir", dir.Expand("$TMP/new"),
            "--input-script", dir.Expand("$TMP/file"), "--scene", "Sub/Entry", "--fixed-dt", "0.0001"]);

        Assert.Equal(dir.Expand("$TMP/r.json"), o.Report);
        Assert.Equal("Sub/Entry", o.Scene);
        // Neither r.json nor new may appear, so Parse only looks at the paths and creates nothing.
        // The names are sorted because the file system promises no order.
        Assert.Equal(["file", "folder", "link"], Directory.EnumerateFileSystemEntries(dir.Path).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// Calls LevelSession directly, so the refusal is shown to hold without the check that Parse
    /// makes on level names.
    /// </summary>
    [Fact]
    public void ASolutionIsNeverReadFromOutsideTheAssetsFolder()
    {
        using var dir = new TargetFolder();
        // CreateDirectory makes both levels and returns the inner one, Levels; its parent is the
        // assets folder.
        var assets = Directory.CreateDirectory(System.IO.Path.Combine(dir.Path, "assets", "Levels")).Parent!.FullName;
        // Seen from assets/Levels, "../../outside" leads to this very file. Because it exists, the
        // exception cannot come from a file that is merely missing.
        File.WriteAllText(System.IO.Path.Combine(dir.Path, "outside.solution.json"), """{"win": []}""");
        // Declared after dir and therefore disposed before it, so the host is gone when its
        // folders are deleted.
        using var host = new HeadlessHost(1f / 60f, new EngineOptions { DataPath = assets, PersistentDataPath = dir.Path });

        // The constructor is expected to throw; Dispose is reached only if it does not, and then
        // releases the session before the assertion fails.
        var ex = Assert.Throws<LevelTemplateException>(() => new LevelSession(host.Engine, new RunReport(), "../../outside", false, "win").Dispose());

        Assert.Contains("'..' segments are refused", ex.Message);
    }

    /// <summary>A temporary folder holding a file, a folder and a link to the file; "$TMP" in a text stands for it.</summary>
    private sealed class TargetFolder : IDisposable
    {
        public TargetFolder()
        {
            Path = Directory.CreateTempSubdirectory("brelt-cli-").FullName;
            File.WriteAllText(System.IO.Path.Combine(Path, "file"), "kept");
            Directory.CreateDirectory(System.IO.Path.Combine(Path, "folder"));
            // Points at a regular file, so a check that followed the link would find nothing to
            // refuse in --report. On Windows, making a link needs developer mode or raised rights.
            File.CreateSymbolicLink(System.IO.Path.Combine(Path, "link"), System.IO.Path.Combine(Path, "file"));
        }

        /// <summary>
        /// Hides the Path class inside this type, which is why the calls here spell out
        /// System.IO.Path.
        /// </summary>
        public string Path { get; }

        /// <summary>
        /// Text without "$TMP" comes back unchanged, so every argument can be passed through, path
        /// or not.
        /// </summary>
        public string Expand(string text) => text.Replace("$TMP", Path, StringComparison.Ordinal);

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }

    /// <summary>
    /// Also covers values left out: --autoplay followed directly by another option means "win",
    /// while --record-solution without an outcome leaves RecordOutcome null.
    /// </summary>
    [Fact]
    public void Options_AreReadWithTheirValues()
    {
        var o = CommandLine.Parse(["--headless", "--level-template", "Sandbox", "--start-now", "--autoplay", "--fixed-dt", "0.02"]);
        Assert.True(o.Headless);
        Assert.Equal("Sandbox", o.LevelTemplate);
        Assert.True(o.StartNow);
        Assert.Equal("win", o.Autoplay);
        Assert.Equal(0.02f, o.FixedDt);
        // Null means the option was not given, which stays distinct from an explicit "auto".
        Assert.Null(o.Msaa);

        var record = CommandLine.Parse(["--level-template", "Snap", "--record-solution", "s.json", "lose", "--headless"]);
        Assert.Equal(("s.json", "lose", true), (record.RecordSolution, record.RecordOutcome, record.Headless));
        Assert.Null(CommandLine.Parse(["--level-template", "Snap", "--record-solution", "s.json"]).RecordOutcome);
    }

    /// <summary>
    /// The "OFF" row shows that letter case does not matter.
    /// </summary>
    [Theory]
    [InlineData("auto", AntiAliasing.Auto)]
    [InlineData("on", AntiAliasing.On)]
    [InlineData("OFF", AntiAliasing.Off)]
    public void Msaa_TakesItsThreeModes(string text, AntiAliasing expected) =>
        Assert.Equal(expected, CommandLine.Parse(["--msaa", text]).Msaa);

    /// <summary>
    /// No assets folder or clock is passed. The pattern is anchored at both ends, so the version
    /// line has to be the whole output, and \r?\n accepts the line ending of either platform.
    /// </summary>
    [Fact]
    public void Version_PrintsTheBuildsVersion_AndExitsBeforeTheRun()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = Launcher.Run(["--version"], output, error);
        Assert.Equal((0, ""), (exit, error.ToString()));
        Assert.Matches(@"^Brelt \d+\.\d+\.\d+( \(commit [0-9a-f]{1,10}\))?\r?\n$", output.ToString());
        Assert.Contains("--version", CommandLine.Usage);
    }

    /// <summary>
    /// The commit is what follows '+' in the second text, cut to ten characters; nothing after the
    /// '+', no '+' or a null text adds nothing. The number comes from the first text alone, so
    /// "2.1.3-beta+abc12" loses its "-beta".
    /// </summary>
    [Theory]
    [InlineData("1.0.0", null, "1.0.0")]
    [InlineData("1.0.0", "1.0.0", "1.0.0")]
    [InlineData("1.0.0", "1.0.0+", "1.0.0")]
    [InlineData("1.0.0", "1.0.0+0123456789abcdef0123456789abcdef01234567", "1.0.0 (commit 0123456789)")]
    [InlineData("2.1.3", "2.1.3-beta+abc12", "2.1.3 (commit abc12)")]
    public void TheVersionText_AddsTheCommitTheBuildKnew(string version, string? informational, string expected) =>
        Assert.Equal(expected, BuildVersion.Describe(version, informational));
}
