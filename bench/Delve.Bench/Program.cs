using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Delve.Bench -- --filter '*'
// dotnet run -c Release --project bench/Delve.Bench -- mine-soak
// dotnet run -c Release --project bench/Delve.Bench -- mine-crowd
if (args is ["mine-soak"]) Delve.Bench.MineSoak.Run();
else if (args is ["mine-crowd"]) Delve.Bench.CrowdRun.Report();
else BenchmarkSwitcher.FromAssembly(typeof(Delve.Bench.MineFrameBenchmark).Assembly).Run(args);
