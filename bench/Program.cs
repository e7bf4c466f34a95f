using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

// Run by hand: dotnet run -c Release --project bench -- --filter '*'
// Each shipped level's swaying frame against the raw Jitter2 step of the same world, its idle physics step and its
// physics step through the adapter (budget and bytes per call): --filter '*LevelFrame*'
// The window figures (-noreset keeps the virtual screen up between the two windows the bench opens):
// xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" dotnet run -c Release --project bench -- window [frames] [rounds] [--no-msaa]
// The start-up baseline of a window (the same window, shader and font as the game's, 40 cubes, one frame), published
// as the game is: dotnet publish bench -c Release -r linux-x64 --self-contained -p:PublishReadyToRun=true -o DIR, then
// xvfb-run ... DIR/Brelt.Bench startup-window [--no-msaa] (with BRELT_STARTUP_TRACE set, it prints when its phases ended)
if (args.Length > 0 && args[0] == "startup-window")
    return Brelt.Bench.StartupWindow.Run(args[1..]);
if (args.Length > 0 && args[0] == "sway-probe")
    return Brelt.Bench.LevelFrameBenchmarks.Probe(args[1..]);
if (args.Length > 0 && args[0] == "window")
    return Brelt.Bench.WindowBench.Run(args[1..]);
// What 1,000 live particles cost a frame in the window: xvfb-run ... dotnet run -c Release --project bench -- particles [blocks] [rounds]
if (args.Length > 0 && args[0] == "particles")
    return Brelt.Bench.ParticleWindowBench.Run(args[1..]);
// Frame times of three levels while the sqlite3 tool holds the preference store: ... -- locked-store [levels]
if (args.Length > 0 && args[0] == "locked-store")
    return Brelt.Bench.LockedStoreBench.Run(args[1..]);

// Benchmarks run in-process: the project's assembly name differs from its file name, and in-process runs
// keep the numbers comparable between side-by-side benchmarks of one class.
var config = DefaultConfig.Instance.AddJob(Job.Default
    .WithToolchain(InProcessEmitToolchain.Instance)
    .WithWarmupCount(3)
    .WithIterationCount(10)
    .AsDefault());
BenchmarkSwitcher.FromAssembly(typeof(Brelt.Bench.FrameBenchmarks).Assembly).Run(args, config);
return 0;
