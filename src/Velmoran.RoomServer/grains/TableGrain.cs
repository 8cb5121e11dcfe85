using System.Diagnostics;
using Microsoft.Extensions.Options;
using Velmoran.Game;
using Velmoran.RoomProtocol;
using Velmoran.RoomServer.Hosting;

namespace Velmoran.RoomServer.Grains;

/// <summary>
/// A shared table: the game's headless table of <see cref="TableKind.Shared"/> (<see cref="SharedGame"/>)
/// with people at the seats they took, the computer at the others. Its clock runs on the grain's timer (skipping the frames in which nothing
/// can happen), moves come checked by the table's own rules, and after every change each seat is sent
/// what it may see. Everything runs on the grain's one thread. The game is kept in grain storage (its
/// snapshot at every turn's start, the log of the people's changes at the tick after each), and a table whose
/// server went down is taken up from there by the next server it is asked on.
/// </summary>
[Orleans.Placement.PreferLocalPlacement]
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
    /// <summary>
    /// How far a restored table numbers its views above the stored version: views sent after the last
    /// write had numbers the storage never saw, and a device drops a view not newer than its last.
    /// </summary>
    private const long RestoredVersionGap = 1L << 32;

    private SharedGame? _game;
    private IGrainTimer? _clock;
    private long _lastTick;
    private double _owedFrames;
    private long _version;
    private bool _dirty;
    private bool _saveDue;
    private bool _entriesDue;
    private bool _started;
    private bool _over;

    private TableController Table => _game!.Table;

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
            _watchers.RemoveAll(w => w.ConnectionId == connectionId);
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

    /// <summary>The game's log as the runner's --replay reads it (empty before the game begins).</summary>
    public Task<string> ReadLog() =>
        Task.FromResult(_game?.LogNow().Write() ?? (store.State.Started ? StoredLog(store.State).Write() : ""));

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        var state = store.State;
        if (state.Started && !state.Over && state.Snapshot.Length > 0)
        {
            TakeUp(state);
        }

        return Task.CompletedTask;
    }

    public override async Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        _clock?.Dispose();
        _clock = null;

        // A table going (its server stopping, the cluster moving it) writes what it has not yet written.
        await SaveChangesIfDue();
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
        var people = _seats.Select(s => s.Kind != SeatKind.Computer).ToArray();
        var state = store.State;
        state.Seed = seed;
        state.Started = true;
        state.People = people;
        state.Entries = [];
        Play(SharedGame.Begin(seed, [.. _seats.Select(s => s.Name)], people));
        _saveDue = true;
    }

    /// <summary>
    /// Takes the stored game up: the snapshot, the people's changes after it, the seats (the people's
    /// held, so their grace runs from now and their timers act meanwhile), and the clock again.
    /// </summary>
    private void TakeUp(TableStore state)
    {
        var log = StoredLog(state);
        var game = SharedGame.Restore(log, state.Snapshot, state.SnapshotFrame, Math.Min(state.SnapshotEntries, log.Entries.Count), out var problem);
        if (game is null)
        {
            LogRestoreFailed(Name, problem);
            return;
        }

        var now = Stopwatch.GetTimestamp();
        for (var seat = 0; seat < 4; seat++)
        {
            var kind = (SeatKind)state.Kinds[seat];
            _seats[seat] = new TableSeat
            {
                Kind = kind == SeatKind.Computer ? SeatKind.Computer : SeatKind.Held,
                Name = state.Names[seat],
                Ticket = state.Tickets[seat],
                HeldSince = now,
            };
        }

        _started = true;
        _version = state.Version + RestoredVersionGap;
        foreach (var e in state.Entries.Where(e => e.MoveId.Length > 0))
        {
            Remember(e.Seat, e.MoveId, new TableMoveReply(e.MoveId, e.Refused.Length == 0, false, e.Refused, _version));
        }

        Play(game);
        _dirty = true;
        LogTakenUp(Name, state.Seed, game.Frame, log.Entries.Count - state.SnapshotEntries);
    }

    // The log as storage holds it, standing at the last frame written (a finished game's replay runs to its end).
    private static SharedGameLog StoredLog(TableStore state) => new()
    {
        Seed = state.Seed,
        Names = [.. state.Names],
        People = [.. state.People],
        Entries = [.. state.Entries.Select(e => new SharedGameEntry(e.Frame, e.Seat, e.Kind, e.Card, e.Target, e.AtFront))],
        Frames = Math.Max(state.SnapshotFrame, state.Entries.Count > 0 ? state.Entries[^1].Frame : 0),
        Over = state.Over,
    };

    private void Play(SharedGame game)
    {
        _started = true;
        _game = game;
        Table.StateChanged += OnStateChanged;
        Table.CardMoved += _ => _dirty = true;
        game.Logged += e =>
        {
            store.State.Entries.Add(new TableEntry(e.Frame, e.Seat, e.Kind, e.Card, e.Target, e.AtFront));
            _entriesDue = true;
        };
        _over = game.IsOver;
        _lastTick = Stopwatch.GetTimestamp();
        var tick = options.Value.SharedTableTick;
        _clock = this.RegisterGrainTimer(Tick, new GrainTimerCreationOptions(tick, tick) { KeepAlive = true });
        SendRosters();
    }

    private void OnStateChanged(int from, int to)
    {
        _dirty = true;
        _stateChanges++;
        if (to is TableController.WAITFORCARDDRAW or TableController.HANDEND)
        {
            _saveDue = true;
        }

        if (to == TableController.GAMEEND)
        {
            // A finished game is written as such, so no later activation takes it up.
            _over = true;
            _saveDue = true;
        }
    }

    private async Task Tick(CancellationToken cancellation)
    {
        if (_game is null)
        {
            return;
        }

        var now = Stopwatch.GetTimestamp();
        var seconds = (now - _lastTick) / (double)Stopwatch.Frequency;
        _lastTick = now;
        if (!_over)
        {
            _owedFrames += seconds * options.Value.SharedTableClockSpeed / _game.FrameSeconds;
            var frames = (int)Math.Min(_owedFrames, 1 << 20);
            _owedFrames -= frames;
            _game.RunFrames(frames);
            HandOverLapsedSeats(now);
            FastForward();
        }

        SendViews();
        if (_over)
        {
            _clock?.Dispose();
            _clock = null;
        }

        await SaveChangesIfDue();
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
                _game!.HandToComputer(seat);
                LogTakenOver(Name, seat);
                _dirty = true;
                SendRosters();
            }
        }
    }

    // The snapshot at a turn's start, a hand's end and the game's end, at once (a move that starts a
    // turn waits for it).
    private Task SaveIfDue() => _saveDue ? SaveChangesIfDue() : Task.CompletedTask;

    // Besides, at every tick, the seats and the log when a person changed the table since: a move's
    // answer does not wait for storage, and a table taken up elsewhere loses at most the moves of the
    // last tick (SharedTableTick) and the one in flight.
    private async Task SaveChangesIfDue()
    {
        if (!(_saveDue || _entriesDue) || _game is null)
        {
            return;
        }

        var state = store.State;
        if (_saveDue)
        {
            state.Snapshot = _game.Snapshot();
            state.SnapshotFrame = _game.Frame;
            state.SnapshotEntries = state.Entries.Count;
        }

        _saveDue = false;
        _entriesDue = false;
        state.Over = _over;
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

    [LoggerMessage(LogLevel.Information, "Shared table {Table} taken up with seed {Seed} at frame {Frame}, {Entries} moves made again")]
    private partial void LogTakenUp(string table, ulong seed, long frame, int entries);

    [LoggerMessage(LogLevel.Warning, "Shared table {Table} could not be taken up: {Reason}")]
    private partial void LogRestoreFailed(string table, string reason);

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
