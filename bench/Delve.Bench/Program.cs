using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Delve.Bench -- --filter '*'
// dotnet run -c Release --project bench/Delve.Bench -- mine-soak
if (args is ["mine-soak"]) Delve.Bench.MineSoak.Run();
else BenchmarkSwitcher.FromAssembly(typeof(Delve.Bench.MineFrameBenchmark).Assembly).Run(args);
