using Brelt.App.Autoplay;
using Brelt.Engine;
using Brelt.Engine.Assets;
using Brelt.Engine.Desktop;
using Brelt.Engine.Input;
using Brelt.Engine.Storage;

namespace Brelt.App;

/// <summary>
/// The executable's start: reads the command line, runs what it asks for, and turns every start-up failure into a
/// message and an exit code (2 for a bad command line, 1 for a run that cannot start or failed).
/// </summary>
internal static class Launcher
{
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, string? assetsPath = null, TimeProvider? wallClock = null)
    {
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException ex)
        {
            error.WriteLine(ex.Message);
            error.WriteLine(CommandLine.Usage);
            return 2;
        }
        StartupTrace.Mark("command line");
        if (options.Help)
        {
            output.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.Version)
        {
            output.WriteLine($"Brelt {BuildVersion.Text}");
            return 0;
        }
        // The game's progress lives in the user's data folder unless --data-dir names another.
        options = options with { DataDir = options.DataDir ?? EngineHost.DefaultPersistentPath() };

        using var capture = Log.Capture();
        // One game per data folder: a second would overwrite the first one's progress with its own. Checking the
        // assets reads no progress, so it runs beside a game.
        using var folderLock = options.ValidateAssets ? null : DataFolderLock.TryAcquire(options.DataDir);
        if (folderLock is null && !options.ValidateAssets)
        {
            error.WriteLine($"Brelt is already running with the data folder {Path.GetFullPath(options.DataDir)}");
            return 1;
        }
        StartupTrace.Mark("data folder lock");
        try
        {
            var runner = new GameRunner(options, capture) { AssetsPath = assetsPath, WallClock = wallClock ?? TimeProvider.System };
            if (options.ValidateAssets)
                return runner.ValidateAssets(output);
            return options.Headless ? runner.RunHeadless() : runner.RunDesktop();
        }
        catch (DesktopUnavailableException ex)
        {
            error.WriteLine(ex.Message);
            return 1;
        }
        catch (Exception ex) when (ex is InputScriptException or IOException or AssetLoadException or SolutionException or LevelTemplateException)
        {
            error.WriteLine(ex.Message);
            return 1;
        }
    }
}
