/*
 * Runs the benchmarks chosen by the command-line arguments.
 */
using BenchmarkDotNet.Running;

// RuntimeFrameBench only identifies the assembly to search.
BenchmarkSwitcher.FromAssembly(typeof(Threematch.Bench.RuntimeFrameBench).Assembly).Run(args);
