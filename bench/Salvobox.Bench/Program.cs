using BenchmarkDotNet.Running;
using Salvobox.Bench;

// Runs the benchmarks picked on the command line, for example:
//   dotnet run -c Release --project bench/Salvobox.Bench -- --filter '*' --job short
BenchmarkSwitcher.FromAssembly(typeof(BoardBuildBenchmark).Assembly).Run(args);
