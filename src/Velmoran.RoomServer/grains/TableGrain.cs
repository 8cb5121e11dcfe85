using System.Diagnostics;
using Microsoft.Extensions.Options;
using Velmoran.Engine;
using Velmoran.Game;
using Velmoran.RoomProtocol;
using Velmoran.RoomServer.Hosting;

namespace Velmoran.RoomServer.Grains;

/// <summary>
/// A shared table: the game's headless single-player table with people at the seats they took, the
/// computer at the others. Its clock runs on the grain's timer (skipping the frames in which nothing
/// can happen), moves come checked by the table's own rules, and after every change each seat is sent
/// what it may see. Everything runs on the grain's one thread.
/// </summary>
public sealed partial class TableGrain(
    IOptions<RoomServerOptions> options,
    [PersistentState("table", TableGrain.Storage)] IPersistentState<TableStore> store,
    ILogger<TableGrain> log) : Grain, ITableGrain
{
    /// <summary>The grain storage the tables are written to.</summary>
    public const string Storage = "tables";

    /// <summary>Moves remembered per seat, so a repeat is answered again rather than applied.</summary>
    private const int RememberedMoves = 1024;

    private readonly TableSeat[] _seats = [new(), new(), new(), new()];
    private readonly List<(string ConnectionId, ITableFeed Feed)> _watchers = [];
    private TableScreen? _screen;
    private HeadlessHost? _host;
    private IGrainTimer? _clock;
    private long _lastTick;
    private double _owedFrames;
    private long _version;
    private bool _dirty;
    private bool _saveDue;
    private bool _started;
    private bool _over;

    private TableController Table => _screen!.Manager;

    private string Name => this.GetPrimaryKeyString();

    public Task<SharedSeatReply> Sit(string nickName, string connectionId, ITableFeed feed)
    {
        if (_started)
        {
            return Task.FromResult(SharedSeatReply.Refused(Name, "The game at this table has begun."));
        }

        var seat = Array.FindIndex(_seats, s => s.Kind == SeatKind.Computer);
        if (seat < 0)
        {
            return Task.FromResult(SharedSeatReply.Refused(Name, "The table is full (4 players)."));
        }

        var s = _seats[seat];
        s.Kind = SeatKind.Person;
        s.Name = nickName;
        s.Ticket = Guid.NewGuid().ToString("N");
        s.ConnectionId = connectionId;
        s.Feed = feed;
        SendRosters();
        return Task.FromResult(new SharedSeatReply(true, "", Name, seat, s.Ticket, seat == MasterSeat));
    }

    public Task<SharedSeatReply> Rejoin(string ticket, string connectionId, ITableFeed feed)
    {
        var seat = SeatOf(ticket);
        if (seat < 0)
        {
            return Task.FromResult(SharedSeatReply.Refused(Name, "That seat ticket is not of this table."));
        }

        var s = _seats[seat];
        if (s.Kind == SeatKind.Computer)
        {
            // The computer has the seat for the rest of the game: the player may watch.
            _watchers.Add((connectionId, feed));
            if (_started)
            {
                _ = feed.DeliverView(connectionId, ViewFor(-1));
            }

            return Task.FromResult(new SharedSeatReply(false, "", Name, -1, "", false));
        }

        s.Kind = SeatKind.Person;
        s.ConnectionId = connectionId;
        s.Feed = feed;
        s.HeldSince = 0;
        SendRosters();
        _dirty = true;
        SendViews();
        return Task.FromResult(new SharedSeatReply(true, "", Name, seat, s.Ticket, seat == MasterSeat));
    }

    public Task<string?> Start(string ticket)
    {
        var seat = SeatOf(ticket);
        if (seat < 0 || _seats[seat].Kind == SeatKind.Computer)
        {
            return Task.FromResult<string?>("That seat ticket is not of this table.");
        }

        if (seat != MasterSeat)
        {
            return Task.FromResult<string?>("Only the table's master can start the game.");
        }

        if (_started)
        {
            return Task.FromResult<string?>("The game at this table has begun.");
        }

        var seed = unchecked((ulong)Random.Shared.NextInt64());
        BeginGame(seed);
        LogStarted(Name, seed, _seats.Count(x => x.Kind != SeatKind.Computer));
        return Task.FromResult<string?>(null);
    }

    public Task Drop(string ticket, string connectionId)
    {
        _watchers.RemoveAll(w => w.ConnectionId == connectionId);
        var seat = SeatOf(ticket);
        if (seat < 0 || _seats[seat].ConnectionId != connectionId || _seats[seat].Kind != SeatKind.Person)
        {
            return Task.CompletedTask;
        }

        var s = _seats[seat];
        s.ConnectionId = "";
        s.Feed = null;
        if (!_started)
        {
            s.Kind = SeatKind.Computer;
            s.Name = "";
            s.Ticket = "";
            Compact();
        }
        else if (!_over)
        {
            s.Kind = SeatKind.Held;
            s.HeldSince = Stopwatch.GetTimestamp();
            _dirty = true;
            SendViews();
        }

        SendRosters();
        return Task.CompletedTask;
    }

    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        _clock?.Dispose();
        return Task.CompletedTask;
    }

    /// <summary>The master is the first person seated.</summary>
    private int MasterSeat => Array.FindIndex(_seats, s => s.Kind != SeatKind.Computer);

    private int SeatOf(string ticket) =>
        ticket.Length == 0 ? -1 : Array.FindIndex(_seats, s => s.Ticket == ticket);

    // Before the game, the people keep the seats in the order they came, from seat 0 on.
    private void Compact()
    {
        var people = _seats.Where(s => s.Kind != SeatKind.Computer).ToList();
        for (var i = 0; i < 4; i++)
        {
            if (i >= people.Count)
            {
                _seats[i] = new TableSeat();
            }
            else
            {
                _seats[i] = people[i];
            }
        }
    }

    private void BeginGame(ulong seed)
    {
        _started = true;
        var settings = new MemorySettingsStore();
        settings.SetString(TableController.PlayerNameKey, _seats[0].Name);
        var scene = new Scene(new Platform { Settings = settings });
        _screen = TableScreen.Build(scene, new TableScreenOptions
        {
            Random = new SeededRandom(seed),
            Sound = false,
        });
        for (var seat = 1; seat < 4; seat++)
        {
            if (_seats[seat].Kind != SeatKind.Computer)
            {
                Table.SeatSharedHuman(seat);
            }
        }

        Table.StateChanged += OnStateChanged;
        Table.CardMoved += _ => _dirty = true;
        _host = new HeadlessHost(scene);
        _screen.Show();
        store.State.Seed = seed;
        store.State.Started = true;
        _lastTick = Stopwatch.GetTimestamp();
        var tick = options.Value.SharedTableTick;
        _clock = this.RegisterGrainTimer(Tick, new GrainTimerCreationOptions(tick, tick) { KeepAlive = true });
        SendRosters();
    }

    private void OnStateChanged(int from, int to)
    {
        _dirty = true;
        _stateChanges++;
        if (to == TableController.DEALINGFIRSTHAND)
        {
            // The people's own names, in place of the names drawn for computer seats.
            for (var seat = 1; seat < 4; seat++)
            {
                if (_seats[seat].Kind != SeatKind.Computer || _seats[seat].Name.Length > 0)
                {
                    Table.playerName[seat] = _seats[seat].Name;
                }
            }
        }

        if (to == TableController.WAITFORCARDDRAW || to == TableController.HANDEND)
        {
            _saveDue = true;
        }

        if (to == TableController.GAMEEND)
        {
            _over = true;
        }
    }

    private async Task Tick(CancellationToken cancellation)
    {
        if (_host is null)
        {
            return;
        }

        var now = Stopwatch.GetTimestamp();
        var seconds = (now - _lastTick) / (double)Stopwatch.Frequency;
        _lastTick = now;
        if (!_over)
        {
            _owedFrames += seconds * options.Value.SharedTableClockSpeed / _host.FrameSeconds;
            var frames = (int)Math.Min(_owedFrames, 1 << 20);
            _owedFrames -= frames;
            _host.RunFrames(frames);
            HandOverLapsedSeats(now);
            FastForward();
        }

        SendViews();
        if (_over)
        {
            _clock?.Dispose();
            _clock = null;
        }

        await SaveIfDue();
    }

    // A seat held past the grace is the computer's for the rest of the game.
    private void HandOverLapsedSeats(long now)
    {
        var grace = options.Value.SeatGrace.TotalSeconds * Stopwatch.Frequency;
        for (var seat = 0; seat < 4; seat++)
        {
            var s = _seats[seat];
            if (s.Kind == SeatKind.Held && now - s.HeldSince >= grace)
            {
                s.Kind = SeatKind.Computer;
                Table.HandSeatToComputer(seat);
                LogTakenOver(Name, seat);
                _dirty = true;
                SendRosters();
            }
        }
    }

    private async Task SaveIfDue()
    {
        if (!_saveDue || _screen is null)
        {
            return;
        }

        _saveDue = false;
        var state = store.State;
        state.Snapshot = TableSnapshotFormat.Write(Table.TakeSnapshot());
        state.Version = _version;
        for (var seat = 0; seat < 4; seat++)
        {
            state.Names[seat] = _seats[seat].Name;
            state.Tickets[seat] = _seats[seat].Ticket;
            state.Kinds[seat] = (int)_seats[seat].Kind;
        }

        try
        {
            await store.WriteStateAsync();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            LogSaveFailed(Name, e.Message);
        }
    }

    private void SendRosters()
    {
        var roster = new TableRoster(Name, [.. _seats.Select(s => s.Name)], [.. _seats.Select(s => s.Kind)], MasterSeat, _started);
        foreach (var s in _seats)
        {
            if (s.Feed is not null)
            {
                _ = s.Feed.DeliverRoster(s.ConnectionId, roster);
            }
        }
    }

    [LoggerMessage(LogLevel.Information, "Shared table {Table} started with seed {Seed} and {People} players")]
    private partial void LogStarted(string table, ulong seed, int people);

    [LoggerMessage(LogLevel.Information, "Shared table {Table}: the computer took seat {Seat}")]
    private partial void LogTakenOver(string table, int seat);

    [LoggerMessage(LogLevel.Warning, "Shared table {Table} could not be saved: {Reason}")]
    private partial void LogSaveFailed(string table, string reason);
}

/// <summary>One seat of a shared table: who plays it and, for a person, the ticket and the connection.</summary>
internal sealed class TableSeat
{
    public SeatKind Kind { get; set; } = SeatKind.Computer;

    public string Name { get; set; } = "";

    public string Ticket { get; set; } = "";

    public string ConnectionId { get; set; } = "";

    public ITableFeed? Feed { get; set; }

    public long HeldSince { get; set; }
}
