/*
 * Runs the benchmarks in this assembly that the command-line arguments select.
 */
using BenchmarkDotNet.Running;
using Volkaris.Benchmarks;

BenchmarkSwitcher.FromAssembly(typeof(MenuFrameBenchmarks).Assembly).Run(args);
