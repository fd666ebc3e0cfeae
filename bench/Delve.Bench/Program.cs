using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Delve.Bench -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Delve.Bench.MineFrameBenchmark).Assembly).Run(args);
