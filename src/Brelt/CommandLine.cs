using System.Globalization;

namespace Brelt.App;

/// <summary>The command line of the game. Unknown options and bad values are errors that name the option.</summary>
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
    public string? InputScript { get; init; }
    public string? Report { get; init; }
    public string? Screenshot { get; init; }
    public int? ScreenshotAt { get; init; }
    public bool ValidateAssets { get; init; }
    public bool Strict { get; init; }
    public bool Help { get; init; }

    public const string Usage = """
        Usage: Brelt [options]
          --headless               run without a window, frame by frame
          --frames N               quit after N frames
          --fixed-dt S             every frame lasts S seconds (headless default 1/60)
          --data-dir DIR           where stored progress and save files live
          --level N                start at level index N
          --scene NAME             open the scene Scenes/NAME instead of the entry scene
          --level-template NAME    play only the level template Levels/NAME
          --start-now              start the level at once, without the start popup
          --autoplay [win|lose]    let the built-in player play
          --levels K               with --autoplay: quit after K levels ended
          --input-script FILE      feed pointer and keys from a JSON script
          --report FILE            write a JSON report on exit
          --screenshot FILE        save a frame of the window as PNG (with --screenshot-at N)
          --screenshot-at N        the frame to save (default 60)
          --validate-assets        check every asset and exit
          --strict                 exit non-zero when an error was logged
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
                "--fixed-dt" => result with { FixedDt = PositiveFloat(arg, Value()) },
                "--data-dir" => result with { DataDir = Value() },
                "--level" => result with { Level = Int(0) },
                "--scene" => result with { Scene = Value() },
                "--level-template" => result with { LevelTemplate = Value() },
                "--start-now" => result with { StartNow = true },
                "--autoplay" => result with { Autoplay = i + 1 < args.Count && args[i + 1] is "win" or "lose" ? args[++i] : "win" },
                "--levels" => result with { Levels = Int(1) },
                "--input-script" => result with { InputScript = Value() },
                "--report" => result with { Report = Value() },
                "--screenshot" => result with { Screenshot = Value() },
                "--screenshot-at" => result with { ScreenshotAt = Int(0) },
                "--validate-assets" => result with { ValidateAssets = true },
                "--strict" => result with { Strict = true },
                "--help" or "-h" => result with { Help = true },
                _ => throw new CommandLineException($"Unknown option '{arg}'."),
            };
        }
        return result;
    }

    private static float PositiveFloat(string option, string text)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !(v > 0f) || float.IsInfinity(v))
            throw new CommandLineException($"{option}: '{text}' is not a positive number of seconds.");
        return v;
    }
}

public sealed class CommandLineException(string message) : Exception(message);
