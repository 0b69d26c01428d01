using BenchmarkDotNet.Running;

// Run: dotnet run -c Release --project bench/Bench -- --filter '*' [--job short]
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
