using System.Globalization;
using System.Numerics;
using Brelt.App.Autoplay;
using Brelt.Engine.Assets;
using Brelt.Engine.Platform;
using Brelt.Engine.Rendering;
using Brelt.Engine.SceneManagement;

namespace Brelt.App;

/// <summary>
/// The command line of the game. Unknown options and bad values are errors that name the option. Paths are checked
/// as they are read, before anything runs: store names must stay inside the assets folder, files to write must be
/// writable regular files in an existing folder, and a script to read must be a regular file.
/// </summary>
public sealed record CommandLine
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public float? FixedDt { get; init; }
    public string? DataDir { get; init; }
    public int? Level { get; init; }
    public string? Scene { get; init; }
    public string? LevelTemplate { get; init; }
    public bool StartNow { get; init; }
    public string? Autoplay { get; init; }
    public int? Levels { get; init; }
    public PlayOffset AutoplayOffset { get; init; }
    public string? InputScript { get; init; }

    /// <summary>The solution file the player's moves are written to when the level ends; null to record nothing.</summary>
    public string? RecordSolution { get; init; }

    /// <summary>"win" or "lose": the play is kept only when the level ended so; null to keep either.</summary>
    public string? RecordOutcome { get; init; }
    public string? Report { get; init; }
    public string? Screenshot { get; init; }
    public int? ScreenshotAt { get; init; }
    public bool ValidateAssets { get; init; }
    public bool Watch { get; init; }

    /// <summary>The assets folder to run on; null for the one beside the binaries.</summary>
    public string? Assets { get; init; }
    public bool Strict { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }

    /// <summary>The anti-aliasing of the window; null for the choice stored on this device.</summary>
    public AntiAliasing? Msaa { get; init; }

    public const string Usage = """
        Usage: Brelt [options]
          --headless               run without a window, frame by frame
          --frames N               quit after N frames
          --fixed-dt S             every frame lasts S seconds, 0.0001 or more (headless default 1/60)
          --data-dir DIR           where stored progress and save files live (default: the user's data folder)
          --level N                start at level index N
          --scene NAME             open the scene Scenes/NAME instead of the entry scene
          --level-template NAME    play only the level template Levels/NAME
          --start-now              start the level at once, without the start popup
          --autoplay [win|lose]    let the built-in player play; the exit code is 1 unless the level ends so
          --levels K               with --autoplay: quit after K levels ended
          --autoplay-shift S       with --autoplay: play every move S seconds later (negative: earlier)
          --autoplay-nudge DX,DY   with --autoplay: move every point pressed and dragged by DX,DY pixels (y down)
          --input-script FILE      feed pointer and keys from a JSON script
          --record-solution FILE [win|lose]
                                   with --level-template: write the player's moves to the solution FILE when the
                                   level ends (its "win" or "lose" list; the other is kept); with win or lose,
                                   only when the level ended so
          --report FILE            write a JSON report on exit
          --screenshot FILE        save a frame of the window as PNG (with --screenshot-at N)
          --screenshot-at N        the frame to save (default 60)
          --validate-assets        check every asset and exit
          --watch                  rebuild the level in play when a file it was built from is saved
          --assets DIR             run on the assets folder DIR (default: the copy beside the binaries;
                                   with --watch, give the project's own: --assets assets)
          --strict                 exit non-zero when an error was logged
          --msaa auto|on|off       anti-aliasing of the window for this run (default: the stored setting;
                                   auto leaves it off on a software GL renderer)
          --version                print the version and exit
        """;

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var result = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"{arg} needs a value.");
                return args[++i];
            }
            int Int(int min)
            {
                var text = Value();
                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min)
                    throw new CommandLineException($"{arg}: '{text}' is not a whole number of at least {min}.");
                return v;
            }
            result = arg switch
            {
                "--headless" => result with { Headless = true },
                "--frames" => result with { Frames = Int(0) },
                "--fixed-dt" => result with { FixedDt = FrameTime(arg, Value()) },
                "--data-dir" => result with { DataDir = Checked(arg, Value(), SafeFile.CheckWritableFolder) },
                "--level" => result with { Level = Int(0) },
                "--scene" => result with { Scene = StoreName(arg, Value(), FileSceneSource.Folder) },
                "--level-template" => result with { LevelTemplate = StoreName(arg, Value(), LevelTemplateFolder) },
                "--start-now" => result with { StartNow = true },
                "--autoplay" => result with { Autoplay = i + 1 < args.Count && args[i + 1] is "win" or "lose" ? args[++i] : "win" },
                "--levels" => result with { Levels = Int(1) },
                "--autoplay-shift" => result with { AutoplayOffset = result.AutoplayOffset with { Seconds = Shift(arg, Value()) } },
                "--autoplay-nudge" => result with { AutoplayOffset = result.AutoplayOffset with { Pixels = Nudge(arg, Value()) } },
                "--input-script" => result with { InputScript = ReadableFile(arg, Value()) },
                "--record-solution" => result with
                {
                    RecordSolution = Checked(arg, Value(), SafeFile.CheckWritable),
                    RecordOutcome = i + 1 < args.Count && args[i + 1] is "win" or "lose" ? args[++i] : null,
                },
                "--report" => result with { Report = Checked(arg, Value(), SafeFile.CheckWritable) },
                "--screenshot" => result with { Screenshot = Checked(arg, Value(), SafeFile.CheckWritable) },
                "--screenshot-at" => result with { ScreenshotAt = Int(0) },
                "--validate-assets" => result with { ValidateAssets = true },
                "--watch" => result with { Watch = true },
                "--assets" => result with { Assets = Folder(arg, Value()) },
                "--strict" => result with { Strict = true },
                "--msaa" => result with { Msaa = AntiAliasingMode(arg, Value()) },
                "--version" => result with { Version = true },
                "--help" or "-h" => result with { Help = true },
                _ => throw new CommandLineException($"Unknown option '{arg}'."),
            };
        }
        if (result.RecordSolution is not null && result.LevelTemplate is null)
            throw new CommandLineException("--record-solution records the play of one level: give --level-template NAME too.");
        if (result.Autoplay is null && result.AutoplayOffset != default)
            throw new CommandLineException("--autoplay-shift and --autoplay-nudge move the built-in player's moves: give --autoplay too.");
        return result;
    }

    /// <summary>The largest shift taken, in seconds and in pixels: beyond it a play is no longer the same play.</summary>
    public const float MaxAutoplayShift = 10f, MaxAutoplayNudge = 1000f;

    private static float Shift(string option, string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && Math.Abs(v) <= MaxAutoplayShift
            ? v
            : throw new CommandLineException($"{option}: '{text}' is not a number of seconds from -{MaxAutoplayShift} to {MaxAutoplayShift}.");

    private static Vector2 Nudge(string option, string text)
    {
        var parts = text.Split(',');
        if (parts.Length == 2
            && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) && Math.Abs(x) <= MaxAutoplayNudge
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y) && Math.Abs(y) <= MaxAutoplayNudge)
            return new Vector2(x, y);
        throw new CommandLineException($"{option}: '{text}' is not two numbers of pixels, DX,DY, each from -{MaxAutoplayNudge} to {MaxAutoplayNudge}.");
    }

    /// <summary>The shortest frame time taken: shorter ones would make a minute of play billions of frames.</summary>
    public const float MinFixedDt = 1e-4f;

    /// <summary>The store folder of level templates; a level template name is a path below it.</summary>
    public const string LevelTemplateFolder = "Levels/";

    private static AntiAliasing AntiAliasingMode(string option, string text) =>
        AntiAliasingSetting.TryParse(text, out var mode) ? mode : throw new CommandLineException($"{option}: '{text}' is not one of auto, on, off.");

    private static float FrameTime(string option, string text)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !(v >= MinFixedDt) || float.IsInfinity(v))
            throw new CommandLineException($"{option}: '{text}' is not a positive number of seconds of at least {MinFixedDt.ToString(CultureInfo.InvariantCulture)}.");
        return v;
    }

    /// <summary>
    /// A name of the resource store below <paramref name="folder"/>: plain '/'-separated segments, so that nothing
    /// outside the assets folder can be named. The store's own normalisation has the last word.
    /// </summary>
    private static string StoreName(string option, string text, string folder)
    {
        string? problem = null;
        if (string.IsNullOrWhiteSpace(text))
            problem = "a name is needed";
        else if (text.Contains('\\'))
            problem = "backslashes are refused; separate folders with '/'";
        else if (text.Contains(':'))
            problem = "a drive letter or ':' is refused";
        else if (text.StartsWith('/') || Path.IsPathRooted(text))
            problem = "a rooted path is refused; names are relative to the assets folder";
        else if (text.Split('/').Any(static s => s.Length == 0 || s == "." || s == ".."))
            problem = "empty, '.' and '..' parts are refused";
        else if (text.Any(char.IsControl))
            problem = "control characters are refused";
        if (problem is null)
        {
            try
            {
                ResourceStore.Normalize(folder + text);
            }
            catch (ArgumentException ex)
            {
                problem = ex.Message;
            }
        }
        return problem is null ? text : throw new CommandLineException($"{option}: '{text}' is not a name under {folder}: {problem}.");
    }

    /// <summary>A folder to read: it must exist and be a folder (a link to one is followed).</summary>
    private static string Folder(string option, string text) =>
        (string.IsNullOrWhiteSpace(text) ? FileKind.Missing : SafeFile.KindOf(text, followLinks: true)) switch
        {
            FileKind.Directory => text,
            FileKind.Missing => throw new CommandLineException($"{option}: there is no folder '{text}'."),
            _ => throw new CommandLineException($"{option}: '{text}' is not a folder."),
        };

    /// <summary>A file to read: it must exist and be a regular file (a link to one is followed).</summary>
    private static string ReadableFile(string option, string text)
    {
        var kind = string.IsNullOrWhiteSpace(text) ? FileKind.Missing : SafeFile.KindOf(text, followLinks: true);
        return kind switch
        {
            FileKind.Regular => text,
            FileKind.Missing => throw new CommandLineException($"{option}: there is no file '{text}'."),
            _ => throw new CommandLineException($"{option}: '{text}' is not a regular file."),
        };
    }

    /// <summary>A path to write, checked at once so that a bad target fails before the run, not after it.</summary>
    private static string Checked(string option, string text, Func<string, string> check)
    {
        try
        {
            check(text);
            return text;
        }
        catch (IOException ex)
        {
            throw new CommandLineException($"{option}: {ex.Message}");
        }
    }
}

public sealed class CommandLineException(string message) : Exception(message);
