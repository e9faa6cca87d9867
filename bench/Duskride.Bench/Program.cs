using BenchmarkDotNet.Running;

// Every suite in this project: `dotnet run -c Release --project bench/Duskride.Bench -- --filter '*'`.
BenchmarkSwitcher.FromAssembly(typeof(Duskride.Bench.BenchAssembly).Assembly).Run(args);
