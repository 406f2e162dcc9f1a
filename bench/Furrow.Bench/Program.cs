using BenchmarkDotNet.Running;
using Furrow.Bench;

// --sim-loop LEVEL SECONDS: the simulation benchmark's level in a plain loop, for a profiler (SimulationLoop).
if (args.Length > 0 && args[0] == "--sim-loop") return SimulationLoop.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
