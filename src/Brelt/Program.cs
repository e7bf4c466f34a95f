/*
 * Registers console logging before the launcher runs, whose result becomes the process exit code.
 */
using Brelt.App;
using Brelt.Engine;

Log.AddSink(new ConsoleLogSink());
return Launcher.Run(args, Console.Out, Console.Error);
