using BenchmarkDotNet.Running;

// Run all suites, or pick with --filter, e.g. `dotnet run -c Release --project bench/Tarn.Benchmarks -- --filter *FrameLoop*`.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
