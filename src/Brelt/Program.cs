/*
 * Sends log output to the console, then exits with the launcher's result.
 */
using Brelt.App;
using Brelt.Engine;

StartupTrace.Mark("runtime: process start to the first line of the program");
Log.AddSink(new ConsoleLogSink());
return Launcher.Run(args, Console.Out, Console.Error);
