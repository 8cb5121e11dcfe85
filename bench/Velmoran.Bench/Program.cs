/*
 * Hands the command line to BenchmarkDotNet, which picks this assembly's benchmarks to run.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Velmoran.Bench.TableBenchmarks).Assembly).Run(args);
