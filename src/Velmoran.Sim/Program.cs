using System.Diagnostics;
using Velmoran.Engine;
using Velmoran.Game;
using Velmoran.Sim;

var options = SimOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(SimOptions.Usage);
    return 2;
}

var temporaryStore = options.StorePath is null;
var storePath = options.StorePath ?? Path.Combine(Path.GetTempPath(), $"velmoran-sim-{Environment.ProcessId}-{Guid.NewGuid():N}.db");
using var log = options.LogPath is null ? null : new FileLog(options.LogPath, echoToStandardError: false);
ILog gameLog = log is null ? NullLog.Instance : log;
var summary = new RunSummary();
var playerNames = GameAssets.PlayerNames;
var progress = options.Games >= 100 ? new ProgressBar(options.Games, Console.Error, !Console.IsErrorRedirected) : null;
var exitCode = 0;

try
{
    using (var store = new SqliteSettingsStore(storePath, gameLog))
    {
        var platform = new Platform { Settings = store, Log = gameLog };
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < options.Games; i++)
        {
            var game = options.Start + i;
            var result = new GameSimulation(options.Seed, game, platform, playerNames, options.Check).Play();
            if (result.Violation is not null)
            {
                Console.Error.WriteLine();
                Console.Error.WriteLine($"violation in game {game} of seed {options.Seed} at {result.Violation}");
                Console.Error.WriteLine($"replay: dotnet run --project src/Velmoran.Sim -- --games 1 --seed {options.Seed} --start {game} --check");
                exitCode = 1;
                break;
            }

            summary.Add(result);
            progress?.Report(i + 1);
        }

        clock.Stop();
        summary.Elapsed = clock.Elapsed;
    }

    summary.Print(Console.Out);
}
finally
{
    if (temporaryStore)
    {
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            File.Delete(storePath + suffix);
        }
    }
}

return exitCode;
