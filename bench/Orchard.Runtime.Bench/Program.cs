/*
 * Runs the benchmarks in this assembly that the arguments select.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Orchard.Runtime.Bench.MotionBenchmarks).Assembly).Run(args);
