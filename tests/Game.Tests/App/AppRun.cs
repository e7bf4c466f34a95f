using Brelt.App;
using Brelt.Engine;
using Brelt.Game.Tests.Meta;

namespace Brelt.Game.Tests.App;

/// <summary>
/// A copy of the shipped assets in a temporary folder that a test may break, and runs of the executable's start
/// (command line to exit code) over it, with what it printed and logged.
/// </summary>
public sealed class AppRun : IDisposable
{
    public AppRun()
    {
        Root = Path.Combine(Path.GetTempPath(), "brelt-app-" + Guid.NewGuid().ToString("N"));
        Assets = Path.Combine(Root, "assets");
        DataDir = Path.Combine(Root, "data");
        Directory.CreateDirectory(DataDir);
        var shipped = Path.Combine(AppContext.BaseDirectory, "assets");
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(Assets, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    public string Root { get; }

    public string Assets { get; }

    public string DataDir { get; }

    /// <summary>The wall clock of every run, standing still at a fixed morning until a test moves it.</summary>
    public ManualClock Clock { get; } = new(new DateTime(2026, 3, 14, 9, 30, 0));

    /// <summary>Replaces the asset file at <paramref name="relativePath"/> (with its extension) of the copy.</summary>
    public void Write(string relativePath, string text) => File.WriteAllText(Path.Combine(Assets, relativePath), text);

    public sealed record Result(int Exit, string Output, string Error, IReadOnlyList<LogEntry> Log)
    {
        public IEnumerable<string> Errors => Log.Where(static e => e.Level == LogLevel.Error).Select(static e => e.Message);

        public override string ToString() => $"exit {Exit}\n{Output}\n{Error}\n{string.Join("\n", Log)}";
    }

    /// <summary>Runs the executable's start with <paramref name="args"/> (and this copy's data folder) over the copy.</summary>
    public Result Run(params string[] args)
    {
        using var log = Log.Capture();
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = Launcher.Run([.. args, "--data-dir", DataDir], output, error, Assets, Clock);
        return new Result(exit, output.ToString(), error.ToString(), log.Entries);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
