using BenchmarkDotNet.Running;

// Pick a benchmark by name: dotnet run -c Release --project bench/Fourhand.Benchmarks -- --filter '*Answer*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
