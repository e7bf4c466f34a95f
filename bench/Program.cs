using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

// Run by hand: dotnet run -c Release --project bench -- --filter '*'
// Benchmarks run in-process: the project's assembly name differs from its file name, and in-process runs
// keep the numbers comparable between side-by-side benchmarks of one class.
var config = DefaultConfig.Instance.AddJob(Job.Default
    .WithToolchain(InProcessEmitToolchain.Instance)
    .WithWarmupCount(3)
    .WithIterationCount(10)
    .AsDefault());
BenchmarkSwitcher.FromAssembly(typeof(Brelt.Bench.FrameBenchmarks).Assembly).Run(args, config);
