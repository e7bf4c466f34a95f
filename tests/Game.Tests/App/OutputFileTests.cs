/*
 * Exercises RunReport.Write on real files in a temporary folder that belongs to one test. The
 * first test overwrites a regular file; the theory aims the writer at other kinds of target and
 * compares the folder before and after the refusal. Entries gives the names for that comparison,
 * and Make builds the targets that .NET has no call for.
 */
using System.Diagnostics;
using Brelt.App;
using Brelt.Engine.Platform;

namespace Brelt.Game.Tests.App;

/// <summary>The report (and, through the same writer, the screenshot) replaces only regular files, whole, and leaves no temporary file.</summary>
public sealed class OutputFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brelt-out-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string At(string name) => Path.Combine(_dir, name);

    [Fact]
    public void Report_ReplacesAnOldReportWhole_AndLeavesNoTemporaryFile()
    {
        File.WriteAllText(At("r.json"), "old");

        new RunReport { Frames = 7 }.Write(At("r.json"));

        Assert.Contains("\"frames\": 7", File.ReadAllText(At("r.json")));
        // A temporary file left beside the report would show up here as a second name.
        Assert.Equal(["r.json"], Entries());
    }

    public static TheoryData<string> Targets => ["folder", "link to a file", "link to nowhere", "pipe", "device", "missing folder"];

    [SkippableTheory]
    [MemberData(nameof(Targets))]
    public void Report_AimedAtSomethingThatIsNoRegularFile_IsRefused_AndLeavesItAsItWas(string target)
    {
        File.WriteAllText(At("kept"), "kept");
        var path = target switch
        {
            "folder" => Directory.CreateDirectory(At("r.json")).FullName,
            "link to a file" => File.CreateSymbolicLink(At("r.json"), At("kept")).FullName,
            "link to nowhere" => File.CreateSymbolicLink(At("r.json"), At("nowhere")).FullName,
            "pipe" => Make("mkfifo", At("r.json")),
            "device" => Make("mknod", At("r.json"), "c", "1", "3"),
            _ => At("missing/r.json"),
        };
        // Taken after the target is made, so the target itself belongs to the state that must
        // survive.
        var before = Entries();
        var kind = SafeFile.KindOf(path);

        var ex = Assert.Throws<IOException>(() => new RunReport().Write(path));

        Assert.Contains(path, ex.Message);
        Assert.Equal(before, Entries());
        // The names alone would not show a special file swapped for a regular one of the same
        // name, so the kind is compared as well.
        Assert.Equal(kind, SafeFile.KindOf(path));
        // Catches a write that went through the link into the file behind it.
        Assert.Equal("kept", File.ReadAllText(At("kept")));
    }

    /// <summary>
    /// Sorted because the file system promises no order; lists the top level only.
    /// </summary>
    private List<string> Entries() => Directory.EnumerateFileSystemEntries(_dir).Select(Path.GetFileName).Order().ToList()!;

    /// <summary>Makes a special file with the system's tool; skips where that cannot be done here (not Linux, not root).</summary>
    private static string Make(string tool, params string[] args)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), $"{tool} makes special files on Linux only.");
        using var process = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true })!;
        // Reads to the end before waiting: a tool blocked on a full error pipe would never exit.
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Skip.If(process.ExitCode != 0, $"{tool} failed here: {error.Trim()}");
        // The path must therefore be the first argument, as it is for both mkfifo and mknod.
        return args[0];
    }
}
