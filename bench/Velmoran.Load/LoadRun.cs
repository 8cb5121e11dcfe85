using System.Diagnostics;
using System.Globalization;

namespace Velmoran.Load;

/// <summary>The run: connect and join in waves, hold the idle connections and weigh them, send remote calls, leave.</summary>
public static class LoadRun
{
    public static byte RoomSize { get; private set; } = 4;

    public static async Task<int> Execute(LoadOptions options)
    {
        RoomSize = options.RoomSize;
        await using var server = await ServerProcess.Start(options);
        var before = await server.Stats(collect: true);
        var clients = Enumerable.Range(0, options.Clients).Select(i => new LoadClient(server.Address, i)).ToArray();

        // A tenth of the clients connect and join first, and the server is weighed with them idle, so the
        // figure per added connection leaves out what the service grows once (pools, caches, first calls).
        // Then the rest: everyone connects first, then joins, so the join figures are not those of
        // connection handshakes.
        var first = Math.Max(1, options.Clients / 10);
        var clock = Stopwatch.StartNew();
        var failures = await InWaves(clients.Take(first), options.Concurrency, c => c.Connect());
        failures += await InWaves(clients.Take(first).Where(c => c.Client.IsConnected), options.Concurrency, c => c.Join());
        await Task.Delay(TimeSpan.FromSeconds(2));
        var warm = await server.Stats(collect: true);
        var others = clients.Skip(first).ToArray();
        clock.Restart();
        failures += await InWaves(others, options.Concurrency, c => c.Connect());
        var connectSeconds = clock.Elapsed.TotalSeconds;
        var joinStart = await server.Stats(collect: false);
        clock.Restart();
        failures += await InWaves(others.Where(c => c.Client.IsConnected), options.Concurrency, c => c.Join());
        var joinSeconds = clock.Elapsed.TotalSeconds;
        var joinEnd = await server.Stats(collect: false);

        // Idle: what the server holds for each connection, after a full collection on its side.
        await Task.Delay(TimeSpan.FromSeconds(options.IdleSeconds));
        var idle = await server.Stats(collect: true);
        var held = idle["connections"];
        if (options.HoldSeconds > 0)
        {
            Console.Error.WriteLine($"holding {held} idle connections for {options.HoldSeconds} s; server process {server.ProcessId}");
            await Task.Delay(TimeSpan.FromSeconds(options.HoldSeconds));
        }
        // The join figures are those of the joins after the first tenth's, which meet a server that has
        // not run its join path yet (its first compilation, its pools growing); the first tenth's are shown apart.
        var joins = others.Where(c => c.JoinTime > TimeSpan.Zero && !c.Created).Select(c => c.JoinTime.TotalMilliseconds).Order().ToArray();
        var creates = others.Where(c => c.Created && c.JoinTime > TimeSpan.Zero).Select(c => c.JoinTime.TotalMilliseconds).Order().ToArray();
        var firstJoins = clients.Take(first).Where(c => c.JoinTime > TimeSpan.Zero).Select(c => c.JoinTime.TotalMilliseconds).Order().ToArray();

        // Remote calls: every client sends to the others of its room at the asked rate.
        var sentBefore = clients.Sum(c => c.Received);
        clock.Restart();
        long sent = 0;
        var period = options.CallsPerSecond > 0 ? TimeSpan.FromSeconds(1.0 / options.CallsPerSecond) : TimeSpan.Zero;
        while (options.CallsPerSecond > 0 && clock.Elapsed.TotalSeconds < options.CallSeconds)
        {
            var wave = Stopwatch.StartNew();
            foreach (var c in clients)
            {
                c.Call();
            }
            sent += clients.Length;
            var rest = period - wave.Elapsed;
            if (rest > TimeSpan.Zero)
            {
                await Task.Delay(rest);
            }
        }
        var callSeconds = clock.Elapsed.TotalSeconds;
        await Task.Delay(TimeSpan.FromSeconds(2));
        var received = clients.Sum(c => c.Received) - sentBefore;

        clock.Restart();
        await Task.WhenAll(clients.Select(c => c.Leave()));
        var leaveSeconds = clock.Elapsed.TotalSeconds;
        await Task.Delay(TimeSpan.FromMilliseconds(500));
        var after = await server.Stats(collect: false);
        foreach (var c in clients)
        {
            await c.Client.DisposeAsync();
        }

        string F(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);
        Console.WriteLine($"| figure | value |");
        Console.WriteLine($"| --- | --- |");
        Console.WriteLine($"| clients asked | {options.Clients} (rooms of {options.RoomSize}, {options.Concurrency} at once) |");
        var refused = clients.Count(c => c.Client.DisconnectReason.StartsWith("The room service is full", StringComparison.Ordinal));
        Console.WriteLine($"| connections held | {held} ({failures} failed, {refused} of them refused at the service's cap{(server.Cap > 0 ? $" of {server.Cap}" : "")}) |");
        Console.WriteLine($"| server refusals it counted | {idle.GetValueOrDefault("refused")} |");
        Console.WriteLine($"| rooms | {idle["rooms"]} |");
        Console.WriteLine($"| connect, all but the first tenth | {F(connectSeconds)} s |");
        Console.WriteLine($"| join, all but the first tenth | {F(joinSeconds)} s |");
        Console.WriteLine($"| random join, median / p99 | {F(Percentile(joins, 0.5))} / {F(Percentile(joins, 0.99))} ms ({joins.Length} joins) |");
        Console.WriteLine($"| the first tenth's joins and creates, median / p99 | {F(Percentile(firstJoins, 0.5))} / {F(Percentile(firstJoins, 0.99))} ms ({firstJoins.Length}) |");
        Console.WriteLine($"| failed random join then create, median / p99 | {F(Percentile(creates, 0.5))} / {F(Percentile(creates, 0.99))} ms ({creates.Length}) |");
        Console.WriteLine($"| server collections during those joins | {joinEnd["gcs"] - joinStart["gcs"]} ({joinEnd.GetValueOrDefault("gen1") - joinStart.GetValueOrDefault("gen1")} of the older objects, {joinEnd.GetValueOrDefault("gen2") - joinStart.GetValueOrDefault("gen2")} full), {joinEnd["gcpause"] - joinStart["gcpause"]} ms paused; {F((joinEnd["allocated"] - joinStart["allocated"]) / 1024.0 / Math.Max(others.Length, 1))} KB allocated a join |");
        Console.WriteLine($"| remote calls sent | {sent} in {F(callSeconds)} s = {F(sent / Math.Max(callSeconds, 0.001))}/s |");
        Console.WriteLine($"| remote calls delivered | {received} = {F(received / Math.Max(callSeconds, 0.001))}/s |");
        Console.WriteLine($"| server managed heap: before the first client / with the first tenth idle / with all idle | {F(before["managed"] / 1048576.0)} / {F(warm["managed"] / 1048576.0)} / {F(idle["managed"] / 1048576.0)} MB |");
        Console.WriteLine($"| server managed heap per idle connection | {F((idle["managed"] - before["managed"]) / 1024.0 / Math.Max(held, 1))} KB |");
        Console.WriteLine($"| the same, per connection added after the first {warm["connections"]} | {F((idle["managed"] - warm["managed"]) / 1024.0 / Math.Max(held - warm["connections"], 1))} KB |");
        Console.WriteLine($"| server working set per idle connection | {F((idle["workingset"] - before["workingset"]) / 1024.0 / Math.Max(held, 1))} KB |");
        Console.WriteLine($"| leave, all | {F(leaveSeconds)} s; rooms left {after["rooms"]} |");
        // Refusals at the cap are the service doing its job; anything else failing is a fault.
        return failures - refused == 0 ? 0 : 1;
    }

    /// <summary>Runs a step for every client with at most <paramref name="concurrency"/> under way; returns how many failed.</summary>
    public static async Task<int> InWaves(IEnumerable<LoadClient> clients, int concurrency, Func<LoadClient, Task> step)
    {
        var failures = 0;
        using var gate = new SemaphoreSlim(concurrency);
        await Task.WhenAll(clients.Select(async c =>
        {
            await gate.WaitAsync();
            try
            {
                await step(c);
            }
            catch (Exception e) when (e is InvalidOperationException or TimeoutException)
            {
                Interlocked.Increment(ref failures);
            }
            finally
            {
                gate.Release();
            }
        }));
        return failures;
    }

    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
}
