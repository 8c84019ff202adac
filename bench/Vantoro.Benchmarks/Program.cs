using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "--socket-load") return Vantoro.Benchmarks.Net.SocketLoad.Run(args[1..]);

// Run all: dotnet run -c Release --project bench/Vantoro.Benchmarks -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
