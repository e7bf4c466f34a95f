using Brelt.Engine;
using Quillmoor.Modules.Saving.Runtime;

// Usage: Brelt.SaveProbe DATA_DIR save KEY VALUE [--hold]   saves an integer, prints "saved VALUE"
//        Brelt.SaveProbe DATA_DIR bump KEY [--hold]         saves the stored integer + 1, prints "saved VALUE"
//        Brelt.SaveProbe DATA_DIR load KEY                  prints "KEY=VALUE" and "keys=K1,K2,..."
// With --hold the probe waits after its save until it is killed (or its input ends). Exit code 2 for bad arguments.
if (args.Length < 3)
{
    Console.Error.WriteLine("usage: DATA_DIR save|bump|load KEY [VALUE] [--hold]");
    return 2;
}

using var log = Log.Capture();
var (dataDir, command, key) = (args[0], args[1], args[2]);
using var host = new HeadlessHost(1f / 60f, new EngineOptions { PersistentDataPath = dataDir });
switch (command)
{
    case "save" when args.Length > 3 && int.TryParse(args[3], out var value):
        SaveManager.Save(key, value);
        Console.WriteLine($"saved {value}");
        break;
    case "bump":
        var next = SaveManager.Load(key, 0) + 1;
        SaveManager.Save(key, next);
        Console.WriteLine($"saved {next}");
        break;
    case "load":
        Console.WriteLine($"{key}={SaveManager.Load(key, -1)}");
        Console.WriteLine($"keys={string.Join(",", SaveManager.GetAllKeys())}");
        break;
    default:
        Console.Error.WriteLine($"unknown command '{command}'");
        return 2;
}
foreach (var e in log.Errors)
    Console.WriteLine($"error {e.Message}");
Console.Out.Flush();
if (args.Contains("--hold"))
    Console.In.ReadToEnd();
return 0;
