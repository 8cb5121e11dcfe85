/*
 * Measures what a two-server cluster's clients go through when one server dies. Execute connects
 * clients to both servers in turn, puts a few in the lobbies and the rest in rooms, then stamps
 * the kill time in a KillWatch that the clients share. Each LoadClient records what it sees as a
 * time since that stamp, while Reconnect brings up a replacement on the survivor for each client
 * cut off. When the watch time is over, the clients are grouped by server and by where their room
 * was made, and Row prints each group's times.
 */
using System.Diagnostics;
using System.Globalization;

namespace Velmoran.Load;

/// <summary>
/// Two servers in one cluster with the clients spread over both, in rooms that mix them, and a few in
/// each server's lobby; the second server is killed outright in the middle. Its clients connect again to
/// the survivor and look for a room; what every client saw, and when, is the report.
/// </summary>
public static class KillRun
{
    /// <summary>Clients of each server that stay in the lobby, hearing the room lists.</summary>
    private const int LobbyWatchers = 8;

    /// <summary>
    /// Returns 0 only if no client of the survivor lost its connection or a room made there, and
    /// each client of the dead server has a replacement in a room. A failure before the kill ends
    /// the run with 1.
    /// </summary>
    public static async Task<int> Execute(LoadOptions options)
    {
        await using var survivor = await ServerProcess.Start(options);
        // Started second because it joins the cluster through the first server's silo port.
        await using var doomed = await ServerProcess.Start(options, survivor.SiloPort);
        var servers = new[] { survivor, doomed };
        // DeadServer is an index into the servers array and matches the i % 2 given to each
        // client, so the array order, this 1 and the ServerIndex tests below must change together.
        var watch = new LoadClient.KillWatch { DeadServer = 1 };
        var clients = Enumerable.Range(0, options.Clients).Select(i => new LoadClient(servers[i % 2].Address, i, watch, i % 2)).ToArray();
        // Clients alternate between the servers, so taking them from the front splits the watchers
        // evenly, give or take one: 1000 clients give min(16, 250) = 16, eight a server, and 20
        // give 5.
        var watchers = clients.Take(Math.Min(2 * LobbyWatchers, clients.Length / 4)).ToArray();
        var players = clients.Skip(watchers.Length).ToArray();

        var failures = await LoadRun.InWaves(clients, options.Concurrency, c => c.Connect());
        // A client that failed to connect is already counted, so the filter keeps it from being
        // counted twice.
        failures += await LoadRun.InWaves(watchers.Where(c => c.Client.IsConnected), options.Concurrency, c => c.WatchLobby());
        failures += await LoadRun.InWaves(players.Where(c => c.Client.IsConnected), options.Concurrency, c => c.Join());
        if (failures > 0)
        {
            Console.Error.WriteLine($"load: {failures} clients failed to connect or join before the kill");
            return 1;
        }
        await Task.Delay(TimeSpan.FromSeconds(options.KillAfter));
        var before = await survivor.Stats(collect: false);

        // The dead server's clients connect again, to the survivor, as soon as they hear the connection go.
        var again = new List<Task<LoadClient>>();
        // The stamp comes before the kill because OnDisconnected stores SinceKill, which is null
        // until then; a null would leave Disconnected unset and Reconnect still polling.
        watch.Kill();
        doomed.Kill();
        var clock = Stopwatch.StartNew();
        var theirs = clients.Where(c => c.ServerIndex == 1).ToArray();
        // Replacements are numbered on from the first clients, so nicknames stay distinct: with
        // 1000 clients they start at Load1000.
        var number = options.Clients;
        foreach (var c in theirs)
        {
            again.Add(Reconnect(c, survivor.Address, watch, number++));
        }
        await Task.Delay(TimeSpan.FromSeconds(options.WatchSeconds));
        var after = await survivor.Stats(collect: false);
        // Attempts that failed or are still under way drop out here and count as not back in the
        // exit code.
        var reconnected = again.Where(t => t.IsCompletedSuccessfully).Select(t => t.Result).ToArray();

        var ours = clients.Where(c => c.ServerIndex == 0).ToArray();
        string Room(LoadClient c) => c.Room ?? "";
        // Room keeps its name after the room is lost, so clients can still be grouped by it after
        // the kill.
        var oursInDeadRooms = ours.Where(c => watch.Dead(Room(c))).ToArray();
        var oursInLiveRooms = ours.Where(c => c.Room is not null && !watch.Dead(Room(c))).ToArray();
        var oursWithDeadPlayers = oursInLiveRooms.Where(c => theirs.Any(t => t.Room == c.Room)).ToArray();

        Console.WriteLine("| clients | how many | saw | of them | seconds after the kill (first / median / last) |");
        Console.WriteLine("| --- | --- | --- | --- | --- |");
        Row("the dead server's", theirs, "the connection lost", c => c.Disconnected);
        Row("the dead server's", theirs, "a hello answered by the survivor", _ => null, reconnected.Select(r => r.HelloAnswered));
        Row("the dead server's", theirs, "a room joined or made on the survivor", _ => null, reconnected.Select(r => r.Joined));
        Row("the survivor's, in rooms made on the dead server", oursInDeadRooms, "`room-lost`", c => c.RoomLost);
        Row("the survivor's, in rooms made on it with the dead server's players", oursWithDeadPlayers, "those players leave", c => c.PlayerLeft);
        Row("the survivor's, in rooms made on it", oursInLiveRooms, "`room-lost` (none should)", c => c.RoomLost);
        Row("the survivor's, in the lobby", [.. watchers.Where(c => c.ServerIndex == 0)], "a list without the dead server's rooms", c => c.ListRebuilt);
        Row("the survivor's", ours, "the connection lost (none should)", c => c.Disconnected);
        Console.WriteLine($"| the survivor's rooms held, connections | before the kill {before["rooms"]}, {before["connections"]}; {F(clock.Elapsed.TotalSeconds)} s after {after["rooms"]}, {after["connections"]} | | | |");
        foreach (var r in reconnected)
        {
            await r.Client.DisposeAsync();
        }
        foreach (var c in clients)
        {
            await c.Client.DisposeAsync();
        }

        var lostOnSurvivor = ours.Count(c => c.Disconnected is not null) + oursInLiveRooms.Count(c => c.RoomLost is not null);
        var notBack = theirs.Length - reconnected.Count(r => r.Joined is not null);
        return lostOnSurvivor == 0 && notBack == 0 ? 0 : 1;

        void Row(string who, LoadClient[] group, string what, Func<LoadClient, TimeSpan?> seen, IEnumerable<TimeSpan?>? times = null)
        {
            // Nulls, meaning not seen, are dropped before sorting, so the count can be below the
            // group's size. The median is the upper middle value: of 0.1, 0.2, 0.4 and 0.9 it is
            // 0.4.
            var at = (times ?? group.Select(seen)).Where(t => t is not null).Select(t => t!.Value.TotalSeconds).Order().ToArray();
            var spread = at.Length == 0 ? "" : $"{F(at[0])} / {F(at[at.Length / 2])} / {F(at[^1])}";
            Console.WriteLine($"| {who} | {group.Length} | {what} | {at.Length} | {spread} |");
        }
    }

    /// <summary>A new client on the survivor for one of the dead server's, once that one has heard its connection go.</summary>
    private static async Task<LoadClient> Reconnect(LoadClient gone, Uri survivor, LoadClient.KillWatch watch, int number)
    {
        while (gone.Disconnected is null)
        {
            await Task.Delay(20);
        }
        // Index 0 records any room this client creates as the survivor's, so KillWatch does not
        // take it for a dead one.
        var fresh = new LoadClient(survivor, number, watch, serverIndex: 0);
        await fresh.Connect();
        await fresh.Join();
        return fresh;
    }

    private static string F(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
