using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Busline.Bench.FrameBenchmark).Assembly).Run(args);
