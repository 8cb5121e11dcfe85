using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Velmoran.Engine;
using Velmoran.Game;

namespace Velmoran.Sim;

/// <summary>
/// One run of the runner. Its games are played on worker threads, each with its own tables and its
/// own store connection, and their results are taken in game order: the figures, the statistics
/// stored and the violation reported (that of the lowest-numbered failing game) are the same whatever
/// the number of workers. A stop request ends the run between games with the figures so far.
/// </summary>
public sealed class SimRun(SimOptions options, IStatisticsStore store, IRunLog log, RunOutput output, RunStop stop)
{
    /// <summary>The names the computer seats are given; the shipped file unless a test gives others.</summary>
    public TextAsset? PlayerNames { get; init; } = GameAssets.PlayerNames;

    /// <summary>The turns after which a hand counts as endless; lowered by tests to make games fail.</summary>
    internal int EndlessHandTurns { get; init; } = GameSimulation.EndlessHandTurns;

    /// <summary>Plays the run, prints its summary and every problem, and gives the exit code.</summary>
    public int Execute()
    {
        var error = output.Error;
        if (log.Problem is { } logProblem)
        {
            error.WriteLine($"log at {log.Path} {logProblem}; no game was played");
            return ExitCodes.StorageFailed;
        }

        var summary = new RunSummary();
        var storeProblems = new List<string>();
        GameResult? violation;
        using (var connection = store.Connect())
        {
            if (connection.CannotStore is { } cannot)
            {
                error.WriteLine($"statistics store at {store.Path} {cannot}; no game was played");
                return ExitCodes.StorageFailed;
            }

            // Nothing is lost (the file could not be read), but the player should know where it went.
            if (connection.MovedAsideTo is { } movedTo)
            {
                error.WriteLine($"statistics store at {store.Path} was unreadable and was moved to {movedTo}; the run starts a fresh store");
            }

            var ledger = new Ledger(connection, store.Temporary);
            var workerProblems = new ConcurrentQueue<string>();
            violation = Play(summary, ledger, workerProblems);
            storeProblems.AddRange(workerProblems);
            if (connection.Problem is { } problem)
            {
                storeProblems.Add(problem);
            }

            if (storeProblems.Count == 0 && Verify(summary, ledger) is { } mismatch)
            {
                storeProblems.Add(mismatch);
            }
        }

        if (violation is not null)
        {
            error.WriteLine($"violation in game {violation.Game} of seed {options.Seed} at {violation.Violation}");
            if (violation.Exception is { } exception)
            {
                error.WriteLine(exception.ToString());
            }

            var seat0 = options.Seat0 switch
            {
                Seat0Mode.Pointer => "",
                Seat0Mode.Computer => $" --seat0 computer:{options.Crew.Seat0Level}",
                _ => " --seat0 timer",
            };
            seat0 += (options.Crew.Crew == 1 ? "" : $" --crew {options.Crew.Crew}") + (options.Crew.Rotate ? " --rotate" : "");
            error.WriteLine($"replay: dotnet run --project src/Velmoran.Sim -c Release -- --games 1 --seed {options.Seed} --start {violation.Game} --check{seat0}");
        }

        summary.Print(output.SummaryConsole(), output.OutIsTerminal);

        foreach (var problem in storeProblems.Distinct(StringComparer.Ordinal))
        {
            error.WriteLine($"statistics store at {store.Path} {problem}");
        }

        // Written out now, so a failure to write it is known before the exit code is.
        log.Dispose();
        var logFailed = log.Problem is not null;
        if (log.Problem is { } lost)
        {
            error.WriteLine($"log at {log.Path} {lost}");
        }

        var stopped = stop.Requested && violation is null && summary.Games < options.Games;
        if (stopped)
        {
            error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"stopped by {stop.Signal} after {summary.Games} of {options.Games} games; the figures are those games'"));
        }

        return violation is not null ? ExitCodes.Violation
            : stopped ? stop.ExitCode
            : storeProblems.Count > 0 || logFailed ? ExitCodes.StorageFailed
            : ExitCodes.Ok;
    }

    private GameResult? Play(RunSummary summary, Ledger ledger, ConcurrentQueue<string> problems)
    {
        var gate = new RunGate(options.Start, options.Games, stop);
        using var finished = new BlockingCollection<(GameResult Result, HeldStatistics Held)>();
        var workers = Math.Clamp(options.Jobs, 1, options.Games);
        var running = workers;
        Exception? crash = null;
        var threads = new Thread[workers];
        for (var w = 0; w < workers; w++)
        {
            threads[w] = new Thread(() =>
            {
                try
                {
                    Work(gate, finished, problems);
                }
                catch (Exception e)
                {
                    // Rethrown on the main thread, so the temporary store and the log are still cleaned up.
                    Interlocked.CompareExchange(ref crash, e, null);
                    gate.Fail(int.MinValue);
                }
                finally
                {
                    if (Interlocked.Decrement(ref running) == 0)
                    {
                        finished.CompleteAdding();
                    }
                }
            })
            {
                IsBackground = true,
                Name = $"sim worker {w}",
            };
        }

        var clock = Stopwatch.StartNew();
        foreach (var thread in threads)
        {
            thread.Start();
        }

        GameResult? violation = null;
        ProgressBar.Run(options.Games, output.Error, output.ErrorIsTerminal, report =>
        {
            // Results arrive in the order the workers finish them and are taken in game order.
            var pending = new Dictionary<int, (GameResult Result, HeldStatistics Held)>();
            var next = options.Start;
            foreach (var played in finished.GetConsumingEnumerable())
            {
                if (violation is not null)
                {
                    continue;
                }

                pending.Add(played.Result.Game, played);
                while (violation is null && pending.Remove(next, out var taken))
                {
                    next++;
                    if (taken.Result.Violation is not null)
                    {
                        violation = taken.Result;
                        break;
                    }

                    summary.Add(taken.Result);
                    ledger.Store(taken.Held.Raised);
                    report(summary.Games);
                }
            }
        });

        foreach (var thread in threads)
        {
            thread.Join();
        }

        clock.Stop();
        summary.Elapsed = clock.Elapsed;
        if (crash is not null)
        {
            throw new InvalidOperationException("a worker of the run failed", crash);
        }

        return violation;
    }

    private void Work(RunGate gate, BlockingCollection<(GameResult, HeldStatistics)> finished, ConcurrentQueue<string> problems)
    {
        using var connection = store.Connect();
        while (gate.TryTake(out var game))
        {
            var times = new CrewTimes();
            var held = new HeldStatistics(connection);
            var platform = new Platform { Settings = held, Log = log };
            GameResult result;
            try
            {
                result = new GameSimulation(options.Seed, game, platform, PlayerNames, options.Check, options.Seat0, EndlessHandTurns, options.Crew, times)
                    .Play(() => gate.Abandons(game));
            }
            catch (Exception e)
            {
                // A table that throws has broken a rule like any other, and its game can be replayed.
                result = new GameResult { Game = game, Violation = $"the table threw {e.GetType().Name}: {e.Message}", Exception = e };
            }

            result.Times = times;
            if (result.Violation is not null)
            {
                gate.Fail(game);
            }

            finished.Add((result, held));
        }

        if (connection.Problem is { } problem)
        {
            problems.Enqueue(problem);
        }
    }

    /// <summary>
    /// Reads the counters back through a new connection (the one that wrote them could be holding
    /// them in memory) and compares them with the summary's. A temporary store must hold exactly the
    /// run's raises; a named one at least what it held before plus them, since others may share it.
    /// </summary>
    private string? Verify(RunSummary summary, Ledger ledger)
    {
        using var check = store.Connect();
        var held = new List<string>();
        var raised = new List<string>();
        foreach (var (key, count) in summary.Statistics)
        {
            var expected = ledger.Before.GetValueOrDefault(key) + count;
            long actual = check.GetInt(key);
            if (store.Temporary ? actual != expected : actual < expected)
            {
                held.Add(string.Create(CultureInfo.InvariantCulture, $"\"{key}\":{actual}"));
                raised.Add(string.Create(CultureInfo.InvariantCulture, $"\"{key}\":{expected}"));
            }
        }

        if (held.Count == 0)
        {
            return null;
        }

        var detail = check.Problem is { } problem ? $" ({problem})" : "";
        return $"holds {string.Join(' ', held)} after the run, not the {string.Join(' ', raised)} the summary counts{detail}";
    }

    /// <summary>Stores each counted game's raises together, noting what each counter held before the run first raised it.</summary>
    private sealed class Ledger(IStoreConnection connection, bool temporary)
    {
        public Dictionary<string, long> Before { get; } = new(StringComparer.Ordinal);

        public void Store(IReadOnlyDictionary<string, int> raised)
        {
            foreach (var (key, _) in raised)
            {
                if (!Before.ContainsKey(key))
                {
                    // A temporary store starts empty; reading it would hide a write that came from elsewhere.
                    Before[key] = temporary ? 0 : connection.GetInt(key);
                }
            }

            // One transaction a game: a run killed midway leaves whole games in the store.
            connection.IncrementAll(raised);
        }
    }
}
