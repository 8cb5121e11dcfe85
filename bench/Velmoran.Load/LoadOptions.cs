/*
 * Defines the load driver's options and turns a parsed command line into one LoadOptions record.
 * Command registers the static option objects on a root command, and its action reads each value
 * back through the same object, brings numbers into range and hands the record to the given run
 * callback, whose result becomes the exit code. Out-of-range numbers are clamped without a
 * message, so the runs can rely on the limits without checking them again.
 */
using System.CommandLine;

namespace Velmoran.Load;

/// <summary>The load driver's command line.</summary>
public sealed record LoadOptions(int Clients, byte RoomSize, int Concurrency, double CallSeconds, int CallsPerSecond, string? Server, double HoldSeconds = 0, double IdleSeconds = 2, string? Admin = null, string? AdminToken = null, int MaxConnections = 0, int Servers = 1, double KillAfter = 5, double WatchSeconds = 20, int SharedTables = 0, double TableClock = 20, double TableSeconds = 300, double WindowSeconds = 10, string? Redis = null)
{
    /// <summary>
    /// The limits named in these descriptions are only text; the clamps in Command enforce them, so
    /// the two must be changed together. Asking for 50000 clients runs 30000.
    /// </summary>
    private static readonly Option<int> ClientsOption = new("--clients") { Description = "Clients to connect (at most 30000)", DefaultValueFactory = _ => 1000 };
    private static readonly Option<int> RoomSizeOption = new("--room-size") { Description = "Players per room (1 to 255)", DefaultValueFactory = _ => 4 };
    /// <summary>
    /// Kept at 1 or more because LoadRun.InWaves opens a semaphore with this count, and with 0 no
    /// client would ever get through.
    /// </summary>
    private static readonly Option<int> ConcurrencyOption = new("--concurrency") { Description = "Connects and joins under way at once", DefaultValueFactory = _ => 64 };
    private static readonly Option<double> CallSecondsOption = new("--call-seconds") { Description = "How long the remote-call phase runs (at most 120)", DefaultValueFactory = _ => 10 };
    /// <summary>
    /// LoadRun turns the rate into a period between waves: 2 a second gives 0.5 s, less the time
    /// the wave itself took. With 0 the call phase is skipped, and a wave slower than its period
    /// lowers the real rate.
    /// </summary>
    private static readonly Option<int> RateOption = new("--calls-per-second") { Description = "Remote calls each client sends a second", DefaultValueFactory = _ => 2 };
    private static readonly Option<double> HoldOption = new("--hold-seconds") { Description = "How long to hold the idle connections after weighing them, to look at the server (at most 600)", DefaultValueFactory = _ => 0 };
    /// <summary>
    /// LoadRun waits this long after the last joins before it asks the server for its idle figures.
    /// </summary>
    private static readonly Option<double> IdleOption = new("--idle-seconds") { Description = "How long the connections stay idle before the server is weighed (at most 120)", DefaultValueFactory = _ => 2 };
    /// <summary>
    /// With no default factory, an absent option reads as null, which is how the record shows that
    /// no server was named. The admin options work the same way.
    /// </summary>
    private static readonly Option<string> ServerOption = new("--server") { Description = "A running service to load [default: start one as a separate process]" };
    private static readonly Option<string> AdminOption = new("--admin") { Description = "With --server: its admin endpoint, such as http://127.0.0.1:5199" };
    private static readonly Option<string> AdminTokenOption = new("--admin-token") { Description = "With --server: the admin endpoint's token" };
    /// <summary>
    /// Only the lower end is bounded: a negative cap becomes 0, and there is no upper limit here.
    /// </summary>
    private static readonly Option<int> MaxConnectionsOption = new("--max-connections") { Description = "Without --server: the started service's connection cap (0: from its open-file limit)", DefaultValueFactory = _ => 0 };

    private static readonly Option<int> ServersOption = new("--servers") { Description = "Servers started in one cluster (1 or 2); with 2, the second is killed with SIGKILL after --kill-after", DefaultValueFactory = _ => 1 };
    /// <summary>
    /// Zero is allowed and kills the server without a pause once the joins are done, whereas the
    /// watch time below is at least 1 second, so that clients have some time to reconnect.
    /// </summary>
    private static readonly Option<double> KillAfterOption = new("--kill-after") { Description = "With --servers 2: seconds after every client has joined before the second server is killed (at most 120)", DefaultValueFactory = _ => 5 };
    private static readonly Option<double> WatchOption = new("--watch-seconds") { Description = "With --servers 2: how long the clients are watched after the kill (at most 120)", DefaultValueFactory = _ => 20 };
    /// <summary>
    /// Zero is a choice of run, not just a small count, and a negative number is clamped to it.
    /// </summary>
    private static readonly Option<int> SharedTablesOption = new("--shared-tables") { Description = "Shared tables to play at once, two human devices and two computer seats each (at most 7500; 0: the room run)", DefaultValueFactory = _ => 0 };
    private static readonly Option<double> TableClockOption = new("--table-clock") { Description = "With --shared-tables: the started service's table clock, times real time (1 to 1000)", DefaultValueFactory = _ => 20 };
    private static readonly Option<double> TableSecondsOption = new("--table-seconds") { Description = "With --shared-tables: the most seconds the games may take after the starts (at most 1800)", DefaultValueFactory = _ => 300 };
    private static readonly Option<double> WindowOption = new("--window-seconds") { Description = "With --shared-tables: how long the steady window with every table in play lasts, for the rates and the CPU (1 to 120)", DefaultValueFactory = _ => 10 };

    private static readonly Option<string> RedisOption = new("--redis") { Description = "Without --server: the started servers make their cluster in this Redis (a connection string such as 127.0.0.1:6379) [default: development clustering]" };

    /// <summary>
    /// A new option needs three things: its static field, a place in the command's list so that it
    /// is parsed, and an argument in the record built below. The defaults that count here are those
    /// of the option fields; the record's own apply only when it is constructed directly.
    /// </summary>
    public static RootCommand Command(Func<LoadOptions, Task<int>> run)
    {
        var command = new RootCommand("Loads the room service on loopback: connect, join random, remote calls, leave (or play shared tables); prints the figures.")
        {
            ClientsOption, RoomSizeOption, ConcurrencyOption, CallSecondsOption, RateOption, ServerOption, HoldOption, IdleOption,
            AdminOption, AdminTokenOption, MaxConnectionsOption, ServersOption, KillAfterOption, WatchOption,
            SharedTablesOption, TableClockOption, TableSecondsOption, WindowOption, RedisOption,
        };
        // Arguments are matched by position, and many neighbours share a type, so swapping two,
        // such as the kill delay and the watch time, would still compile. The room size is clamped
        // as an int before the cast: 300 becomes 255, where casting first would wrap it to 44. An
        // empty Redis string is passed on as null, the same as leaving the option out.
        command.SetAction(result => run(new LoadOptions(
            Math.Clamp(result.GetValue(ClientsOption), 1, 30000),
            (byte)Math.Clamp(result.GetValue(RoomSizeOption), 1, 255),
            Math.Clamp(result.GetValue(ConcurrencyOption), 1, 1024),
            Math.Clamp(result.GetValue(CallSecondsOption), 0, 120),
            Math.Clamp(result.GetValue(RateOption), 0, 100),
            result.GetValue(ServerOption),
            Math.Clamp(result.GetValue(HoldOption), 0, 600),
            Math.Clamp(result.GetValue(IdleOption), 0, 120),
            result.GetValue(AdminOption),
            result.GetValue(AdminTokenOption),
            Math.Max(0, result.GetValue(MaxConnectionsOption)),
            Math.Clamp(result.GetValue(ServersOption), 1, 2),
            Math.Clamp(result.GetValue(KillAfterOption), 0, 120),
            Math.Clamp(result.GetValue(WatchOption), 1, 120),
            Math.Clamp(result.GetValue(SharedTablesOption), 0, 7500),
            Math.Clamp(result.GetValue(TableClockOption), 1, 1000),
            Math.Clamp(result.GetValue(TableSecondsOption), 1, 1800),
            Math.Clamp(result.GetValue(WindowOption), 1, 120),
            result.GetValue(RedisOption) is { Length: > 0 } redis ? redis : null)));
        return command;
    }
}
