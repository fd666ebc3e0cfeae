using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Delve.Bench -- --filter '*'
// dotnet run -c Release --project bench/Delve.Bench -- mine-soak
// dotnet run -c Release --project bench/Delve.Bench -- mine-crowd
// dotnet run -c Release --project bench/Delve.Bench -- mine-crowd-allocs [in-view]   (what a steady crowded frame allocates, by type)
// dotnet run -c Release --project bench/Delve.Bench -- mine-dig-allocs     (the same for the scripted digging run)
// dotnet run -c Release --project bench/Delve.Bench -- mine-memory [minutes]  (MB per minute and per 1000 cells of a long dig)
// dotnet run -c Release --project bench/Delve.Bench -- save-fuzz [cases] [seed] [play]
//   (play: each case also visits the upgrade screen and digs in the mine for two seconds)
if (args is ["save-fuzz", ..])
    return Delve.Bench.SaveFuzzRun.Run(args.Length > 1 ? int.Parse(args[1]) : 10_000, args.Length > 2 ? int.Parse(args[2]) : 20261225,
        args.Length > 3 && args[3] == "play");
if (args is ["mine-memory", ..]) Delve.Bench.MineMemorySoak.Run(args.Length > 1 ? int.Parse(args[1]) : 10);
else if (args is ["mine-soak"]) Delve.Bench.MineSoak.Run();
else if (args is ["mine-crowd"]) Delve.Bench.CrowdRun.Report();
else if (args is ["mine-crowd-allocs"]) Delve.Bench.CrowdRun.ReportAllocations();
else if (args is ["mine-crowd-allocs", "in-view"]) Delve.Bench.CrowdRun.ReportAllocations(hallY: -4);
else if (args is ["mine-dig-allocs"]) Delve.Bench.DigAllocations.Report();
else BenchmarkSwitcher.FromAssembly(typeof(Delve.Bench.MineFrameBenchmark).Assembly).Run(args);
return 0;
