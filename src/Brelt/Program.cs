using Brelt.App;
using Brelt.Engine;
using Brelt.Engine.Assets;
using Brelt.Engine.Desktop;
using Brelt.Engine.Input;

CommandLine options;
try
{
    options = CommandLine.Parse(args);
}
catch (CommandLineException ex)
{
    Console.Error.WriteLine(ex.Message);
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

Log.AddSink(new ConsoleLogSink());
using var capture = Log.Capture();
try
{
    // Until the start-up flow and its popups exist, a plain start plays the sandbox level at once.
    if (!options.Headless && !options.ValidateAssets && options.Scene is null && options.LevelTemplate is null)
        options = options with { LevelTemplate = "Sandbox", StartNow = true };
    var runner = new GameRunner(options, capture);
    if (options.ValidateAssets)
        return runner.ValidateAssets(Console.Out);
    return options.Headless ? runner.RunHeadless() : runner.RunDesktop();
}
catch (DesktopUnavailableException ex)
{
    Console.Error.WriteLine(ex.Message);
    return 1;
}
catch (Exception ex) when (ex is InputScriptException or IOException or AssetLoadException or Brelt.App.Autoplay.SolutionException or LevelTemplateException)
{
    Console.Error.WriteLine(ex.Message);
    return 1;
}
