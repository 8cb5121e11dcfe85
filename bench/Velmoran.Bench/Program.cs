using BenchmarkDotNet.Running;

// The benchmark processes, which inherit this environment, count calls for tiering from the first
// call, as the runner does (its runtimeconfig's CallCountingDelayMs 0): on one processor the runtime
// otherwise waits a second after the last method compiled before it counts, so a run pinned to one
// core (--affinity, or taskset around the whole run) would measure mostly unoptimised code. Set here
// rather than on a job of this program's own, so that the command line's job options (--job short)
// choose the job as they stand.
Environment.SetEnvironmentVariable("DOTNET_TC_CallCountingDelayMs", "0");

BenchmarkSwitcher.FromAssembly(typeof(Velmoran.Bench.TableBenchmarks).Assembly).Run(args);
