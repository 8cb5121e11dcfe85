using System.CommandLine;
using System.Runtime.InteropServices;
using Velmoran.Sim;

if (args is [SharedReplay.Option, .. var rest])
{
    // A shared table's game, played again from its seed and moves; the runner's other options do not apply.
    if (rest is not [var file])
    {
        Console.Error.WriteLine($"{SharedReplay.Option} takes one file, the shared game's log, and no other option");
        return ExitCodes.BadArguments;
    }

    return SharedReplay.Run(file, Console.Out, Console.Error);
}

var parsed = SimCommandLine.Parse(args);
if (parsed.Errors.Count > 0)
{
    foreach (var error in parsed.Errors)
    {
        Console.Error.WriteLine(error.Message);
    }

    Console.Error.WriteLine("Run with --help to see the options.");
    return ExitCodes.BadArguments;
}

if (parsed.Action is not null)
{
    // --help or --version.
    return parsed.Invoke(new InvocationConfiguration { Output = Console.Out, Error = Console.Error });
}

var options = SimCommandLine.Options(parsed);

// A signal asks the run to stop between games; it then prints what it has, and removes the temporary
// store and writes out the log on the way out.
var stop = new RunStop();
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, context =>
{
    context.Cancel = true;
    stop.Request("SIGINT", ExitCodes.Interrupted);
});
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
{
    context.Cancel = true;
    stop.Request("SIGTERM", ExitCodes.Terminated);
});

using var log = RunLog.Open(options.LogPath);
SqliteStatisticsStore store;
try
{
    store = options.StorePath is null ? SqliteStatisticsStore.CreateTemporary(log) : SqliteStatisticsStore.At(options.StorePath, log);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"cannot make a temporary statistics store in {Path.GetTempPath()} ({e.Message}); no game was played");
    return ExitCodes.StorageFailed;
}

using (store)
{
    try
    {
        return new SimRun(options, store, log, RunOutput.FromConsole(), stop).Execute();
    }
    catch (Exception e)
    {
        // Caught rather than left to end the process, so the temporary store is still removed.
        Console.Error.WriteLine($"the runner failed: {e}");
        return ExitCodes.RunnerFailed;
    }
}
