/*
 * Takes a batch of tables through connect, sit, start and play, then prints a markdown table of
 * figures and returns an exit code. InWaves runs the first three phases and counts their failures,
 * and each phase passes on only the tables that got through the one before: all, then pairs, then
 * started. After the start the TablePlayers move by themselves as views arrive, so the main loop
 * only samples their counters. The server snapshots (before, seated, playing, end) are subtracted
 * from one another, so the points at which they are taken decide what the figures mean.
 */
using System.Diagnostics;
using System.Globalization;

namespace Velmoran.Load;

/// <summary>
/// Many shared tables at once: two human devices at each (the seat-0 pointer player's policy playing
/// them from their views) and two computer seats, on a service whose tables run a fast clock. Every
/// device connects, then sits, then every table's master starts it; the run lasts until every table's
/// game is over on both its devices, or the time runs out. The figures are taken while every table
/// that started is under way.
/// </summary>
public static class SharedTableRun
{
    public static async Task<int> Execute(LoadOptions options)
    {
        var tables = options.SharedTables;
        await using var server = await ServerProcess.Start(options);
        var before = await server.Stats(collect: true);
        var players = Enumerable.Range(0, 2 * tables).Select(i => new TablePlayer($"Load{i}")).ToArray();
        // Table t owns players 2t and 2t + 1, so table 3 has players 6 and 7. Partners are linked
        // before anyone connects because a device without a partner skips the comparison with the
        // other human's hand.
        for (var t = 0; t < tables; t++)
        {
            (players[2 * t].Partner, players[(2 * t) + 1].Partner) = (players[(2 * t) + 1], players[2 * t]);
        }

        var clock = Stopwatch.StartNew();
        var failures = await InWaves(players, options.Concurrency, p => p.Connect(server.Address));
        var connectSeconds = clock.Elapsed.TotalSeconds;
        // A table with only one connected device is dropped here, since its other seat could not
        // be played.
        var pairs = Enumerable.Range(0, tables).Where(t => players[2 * t].IsConnected && players[(2 * t) + 1].IsConnected).ToArray();
        clock.Restart();
        failures += await InWaves(pairs, options.Concurrency, async t =>
        {
            // One after the other, so that the even player reaches the table first: only tables
            // where it got seat 0 and its partner seat 1 are started. If the first sit throws, the
            // second is not tried and the table counts as one failure.
            await players[2 * t].Sit($"load-{t}");
            await players[(2 * t) + 1].Sit($"load-{t}");
        });
        // Collected before play, as the baseline for the memory per table and for the collection
        // counts.
        var seated = await server.Stats(collect: true);
        var cpuBefore = server.CpuTime;
        clock.Restart();
        var started = pairs.Where(t => players[2 * t].Seat == 0 && players[(2 * t) + 1].Seat == 1).ToArray();
        failures += await InWaves(started, options.Concurrency, t => players[2 * t].Start());
        var startSeconds = clock.Elapsed.TotalSeconds;
        var ours = started.SelectMany(t => new[] { players[2 * t], players[(2 * t) + 1] }).ToArray();

        // Under way: the peak of tables in play is taken every half second; the server is weighed once
        // every started table has been seen under way, with no collection forced.
        var peak = 0;
        // Null also means that the steady window has not been measured yet, which keeps it to one
        // measurement a run.
        Dictionary<string, long>? playing = null;
        (double Seconds, double Cpu, long Moves, long Views, int Tables) steady = default;
        var deadline = TimeSpan.FromSeconds(options.TableSeconds);
        var nextNote = TimeSpan.FromSeconds(15);
        while (clock.Elapsed < deadline)
        {
            // A table enters play when its seat-0 device sees the game, and leaves only when both
            // devices have seen it over.
            var inPlay = started.Count(t => players[2 * t].StartedAt != 0 && !(players[2 * t].Over && players[(2 * t) + 1].Over));
            peak = Math.Max(peak, inPlay);
            // With no table started, All is true of the empty list: the window runs once over
            // nothing and the loop then ends.
            if (playing is null && ours.All(p => p.StartedAt != 0))
            {
                // A window of steady play, every table under way: the server's CPU, the moves and views in it.
                await Task.Delay(TimeSpan.FromSeconds(2));
                playing = await server.Stats(collect: false);
                var (cpu0, moves0, views0, window) = (server.CpuTime, ours.Sum(p => p.Moves), ours.Sum(p => p.Views), Stopwatch.StartNew());
                await Task.Delay(TimeSpan.FromSeconds(options.WindowSeconds));
                // Counted at the window's end, so a table that finished during it is left out: 100
                // started and 3 over gives 97. The moves and CPU of those 3 stay in the sums.
                var over = started.Count(t => players[2 * t].Over || players[(2 * t) + 1].Over);
                steady = (window.Elapsed.TotalSeconds, (server.CpuTime - cpu0).TotalSeconds, ours.Sum(p => p.Moves) - moves0, ours.Sum(p => p.Views) - views0, started.Length - over);
            }

            if (ours.All(p => p.Over))
            {
                break;
            }

            if (clock.Elapsed >= nextNote)
            {
                // Advances by a fixed step, so after a long window the overdue notes come out one
                // a pass.
                nextNote += TimeSpan.FromSeconds(15);
                Console.Error.WriteLine($"load: {clock.Elapsed.TotalSeconds:0} s: {inPlay} tables in play, {started.Count(t => players[2 * t].Over)} over, {ours.Sum(p => p.Moves)} moves");
            }

            await Task.Delay(TimeSpan.FromMilliseconds(500));
        }

        var playSeconds = clock.Elapsed.TotalSeconds;
        var cpuSeconds = (server.CpuTime - cpuBefore).TotalSeconds;
        // Still null when time ran out before every device saw its game; the steady figures then
        // stay zero.
        playing ??= await server.Stats(collect: false);
        var end = await server.Stats(collect: false);
        var finished = started.Count(t => players[2 * t].Over && players[(2 * t) + 1].Over);
        // Sorted because Percentile and the "longest" figures read by position.
        var trips = ours.SelectMany(p => p.RoundTrips()).Order().ToArray();
        var moves = ours.Sum(p => p.Moves);
        var views = ours.Sum(p => p.Views);
        var hidden = players.Sum(p => p.HiddenFaces);
        var games = started.Where(t => players[2 * t].Over).Select(t => Stopwatch.GetElapsedTime(players[2 * t].StartedAt, players[2 * t].EndedAt).TotalSeconds).Order().ToArray();
        foreach (var t in started.Where(t => !(players[2 * t].Over && players[(2 * t) + 1].Over)).Take(3))
        {
            var (a, b) = (players[2 * t], players[(2 * t) + 1]);
            Console.Error.WriteLine($"load: table load-{t} not over: {Describe(a)}; {Describe(b)}");
        }

        foreach (var why in ours.Where(p => p.LastError is not null).Select(p => p.LastError).Distinct().Take(3))
        {
            Console.Error.WriteLine($"load: a move went unanswered: {why}");
        }

        // The counts of connected devices printed below still hold, as disposing a player does not
        // clear its client.
        foreach (var p in players)
        {
            await p.DisposeAsync();
        }

        string F(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);
        // Keeps the per-table division from giving NaN or infinity when no table started.
        var perTable = Math.Max(started.Length, 1);
        Console.WriteLine("| figure | value |");
        Console.WriteLine("| --- | --- |");
        Console.WriteLine($"| shared tables asked | {tables} ({2 * tables} human devices, two computer seats a table; clock {F(options.TableClock)} times real time; {options.Concurrency} connects and sits at once) |");
        Console.WriteLine($"| devices connected, tables seated, tables started | {players.Count(p => p.IsConnected)} of {players.Length}; {pairs.Length}; {started.Length} ({failures} steps failed) |");
        Console.WriteLine($"| connect, sit, start | {F(connectSeconds)} s; {F(startSeconds)} s to start all |");
        Console.WriteLine($"| tables held in play at once (peak) | {peak}; server connections {playing["connections"]} |");
        Console.WriteLine($"| a whole game, median / longest | {F(Percentile(games, 0.5))} / {F(games.Length > 0 ? games[^1] : 0)} s |");
        Console.WriteLine($"| moves sent by the human devices | {moves} in {F(playSeconds)} s = {F(moves / Math.Max(playSeconds, 0.001))}/s ({ours.Sum(p => p.Refused)} refused, {ours.Sum(p => p.Errors)} lost) |");
        Console.WriteLine($"| views received | {views} = {F(views / Math.Max(playSeconds, 0.001))}/s |");
        Console.WriteLine($"| move round trip, median / p99 / p99.9 / longest | {F(Percentile(trips, 0.5))} / {F(Percentile(trips, 0.99))} / {F(Percentile(trips, 0.999))} / {F(trips.Length > 0 ? trips[^1] : 0)} ms |");
        var slow = Enum.GetValues<RoomProtocol.TableMoveKind>().Select(k => (k, n: ours.Sum(p => p.Slow[(int)k]))).Where(x => x.n > 0).Select(x => $"{x.k} {x.n}");
        Console.WriteLine($"| round trips past {F(TablePlayer.SlowMove)} ms, by move | {string.Join(", ", slow)} |");
        var inWindow = Math.Max(steady.Seconds, 0.001);
        // CPU seconds over wall seconds: 5 s used in a 10 s window is 50 % of one core, or 0.5 % a
        // table with 100 tables. Several busy cores can take it past 100.
        Console.WriteLine($"| in {F(steady.Seconds)} s with all {steady.Tables} tables in play: moves, views, server CPU | {F(steady.Moves / inWindow)}/s, {F(steady.Views / inWindow)}/s, {F(steady.Cpu / inWindow * 100)} % of one core = {F(steady.Cpu / inWindow * 100 / Math.Max(steady.Tables, 1))} % a table |");
        Console.WriteLine($"| server CPU over the whole play | {F(cpuSeconds / Math.Max(playSeconds, 0.001) * 100)} % of one core |");
        Console.WriteLine($"| server collections while playing | {end["gcs"] - seated["gcs"]} ({end.GetValueOrDefault("gen1") - seated.GetValueOrDefault("gen1")} of the older objects, {end.GetValueOrDefault("gen2") - seated.GetValueOrDefault("gen2")} full), {end["gcpause"] - seated["gcpause"]} ms paused in all |");
        Console.WriteLine($"| server managed heap: before / all seated (collected) / all playing (not collected) | {F(before["managed"] / 1048576.0)} / {F(seated["managed"] / 1048576.0)} / {F(playing["managed"] / 1048576.0)} MB |");
        // The seated heap was collected and the playing one was not, so the managed figure
        // includes garbage not yet reclaimed.
        Console.WriteLine($"| server memory a table in play (managed, working set; over all seated) | {F((playing["managed"] - seated["managed"]) / 1024.0 / perTable)} KB, {F((playing["workingset"] - seated["workingset"]) / 1024.0 / perTable)} KB |");
        Console.WriteLine($"| server working set: before / all playing | {F(before["workingset"] / 1048576.0)} / {F(playing["workingset"] / 1048576.0)} MB |");
        Console.WriteLine($"shared tables finished: {finished} of {started.Length}");
        Console.WriteLine($"hidden faces seen: {hidden}");
        // Finished is compared with the tables asked for, so one that never got seated or started
        // fails the run too.
        return failures == 0 && finished == tables && hidden == 0 ? 0 : 1;
    }

    private static string Describe(TablePlayer p) => p.Client.View is { } v
        ? $"{p.Name} at version {v.Version}, state {v.State}, seat {v.CurrentPlayer} on turn, contract {v.Contract + 1}, {p.Moves} moves ({p.Refused} refused)"
        : $"{p.Name} has no view";

    /// <summary>
    /// Not strict waves: each finished step lets the next one in, with at most the given number
    /// running, which must be at least 1. The listed exceptions are counted and do not stop the
    /// other steps; any other kind surfaces from WhenAll once all steps have ended.
    /// </summary>
    private static async Task<int> InWaves<T>(IEnumerable<T> items, int concurrency, Func<T, Task> step)
    {
        var failures = 0;
        using var gate = new SemaphoreSlim(concurrency);
        await Task.WhenAll(items.Select(async item =>
        {
            await gate.WaitAsync();
            try
            {
                await step(item);
            }
            catch (Exception e) when (e is InvalidOperationException or TimeoutException or HttpRequestException or IOException or System.Net.WebSockets.WebSocketException or TaskCanceledException)
            {
                // Steps may fail on several threads at once, hence the interlocked count. Only the
                // first three messages are printed, but every failure counts.
                if (Interlocked.Increment(ref failures) <= 3)
                {
                    Console.Error.WriteLine($"load: {e.Message}");
                }
            }
            finally
            {
                gate.Release();
            }
        }));
        return failures;
    }

    /// <summary>
    /// Nearest rank on an ascending array, with p above 0: for 5 values and p = 0.5, the ceiling of
    /// 2.5 is 3, so index 2, the middle one. An empty array gives 0.
    /// </summary>
    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
}
