using BenchmarkDotNet.Running;

// Run by hand: dotnet run -c Release --project bench -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Brelt.Bench.FrameBenchmarks).Assembly).Run(args);
