using Velmoran.Engine;
using Velmoran.Game;
using Velmoran.RoomProtocol;

namespace Velmoran.RoomServer.Grains;

// The moves of the people at a shared table, and what each seat is sent.
public sealed partial class TableGrain
{
    /// <summary>The answer to a move made before the table's current moment began.</summary>
    internal const string LateMove = "Too late, matey: the table moved on before that move came.";

    /// <summary>The most events a fast-forward runs through before it lets the table's clock go on.</summary>
    private const int FastForwardEvents = 100_000;

    private readonly Dictionary<string, TableMoveReply>[] _answered = [[], [], [], []];
    private readonly Queue<string>[] _answeredOrder = [new(), new(), new(), new()];
    private readonly TableViews _views = new();

    // Every change of state or turn (the same state entered again included) begins a new moment; the
    // version of the first view sent in it is where moves made on older views become late.
    private long _stateChanges;
    private long _stateChangesSent;
    private long _momentSince;

    // The seat the table waited on at the last version sent, and for each seat the version at which its
    // last moment to act ended.
    private int _actor = -1;
    private readonly long[] _actingEnded = new long[4];

    public async Task<TableMoveReply> Move(string ticket, TableMove move)
    {
        var seat = SeatOf(ticket);
        if (seat < 0 || _seats[seat].Kind == SeatKind.Computer)
        {
            return new TableMoveReply(move.MoveId, false, false, "That seat is not yours.", _version);
        }

        if (_answered[seat].TryGetValue(move.MoveId, out var seen))
        {
            return seen with { Repeated = true };
        }

        var refusal = _game is null || _over ? "No game is under way at this table."
            : IsLate(seat, move) ? LateMove
            : Apply(seat, move) is { IsAllowed: false } answer ? answer.Reason
            : null;
        if (refusal is not null)
        {
            var refused = new TableMoveReply(move.MoveId, false, false, refusal, _version);
            Remember(seat, move.MoveId, refused);
            return refused;
        }

        FastForward();
        _dirty = true;
        SendViews();
        var reply = new TableMoveReply(move.MoveId, true, false, "", _version);
        Remember(seat, move.MoveId, reply);
        await SaveIfDue();
        return reply;
    }

    // Rearranging one's own hand fits any moment; every other move belongs to the one it was made in.
    // A seat that had no moment to act since what its device saw, and has none now, is told the
    // table's own reason (not its turn) instead: the table refuses such a move without changing anything.
    private bool IsLate(int seat, TableMove move) =>
        move.SeenVersion > 0 && move.SeenVersion < _momentSince && move.Kind != TableMoveKind.Rearrange
        && (SeatToAct() == seat || move.SeenVersion < _actingEnded[seat]);

    /// <summary>The seat the table waits on (on turn, or the seat the offer has reached), or -1.</summary>
    private int SeatToAct()
    {
        var t = Table;
        return t.STATE switch
        {
            TableController.ASKFOREXTRA => t.AskedSeat,
            TableController.WAITFORCARDDRAW or TableController.WAITFORMELDORDISCARD or TableController.MELDING
                or TableController.WAITFORDISCARD or TableController.LAYOFF => t.currentPlayer,
            _ => -1,
        };
    }

    /// <summary>
    /// With <see cref="Hosting.RoomServerOptions.SharedTableFastForward"/>, runs the table at once to the
    /// next moment a person is to act (or the game's end): the computer seats' turns, the deal and a
    /// hand's end pass without waiting on the clock. The game is the same, frame for frame.
    /// </summary>
    private void FastForward()
    {
        if (!options.Value.SharedTableFastForward || _game is null)
        {
            return;
        }

        // A table on which nothing is due would only skip hours of its clock: it is left to its clock.
        for (var i = 0; i < FastForwardEvents && !_over && !PersonIsToAct() && _game.IdleFrames() < HeadlessHost.MaxSkip; i++)
        {
            _game.StepToNextEvent();
        }
    }

    /// <summary>Whether the table waits on a person: the seat on turn, or the seat the offer has reached.</summary>
    private bool PersonIsToAct() => SeatToAct() is >= 0 and var seat && Table.IsPersonSeat(seat);

    private void Remember(int seat, string moveId, TableMoveReply reply)
    {
        _answered[seat][moveId] = reply;
        _answeredOrder[seat].Enqueue(moveId);
        if (_answeredOrder[seat].Count > RememberedMoves)
        {
            _answered[seat].Remove(_answeredOrder[seat].Dequeue());
        }
    }

    // The game checks the move by the table's own rules and logs it when it changed the table; the
    // stored entry keeps the move's id and answer.
    private MoveAnswer Apply(int seat, TableMove move)
    {
        var entries = store.State.Entries;
        var before = entries.Count;
        var answer = _game!.Move(seat, move.Kind, move.CardId, move.Target, move.AtFront);
        if (entries.Count > before)
        {
            entries[^1] = entries[^1] with { MoveId = move.MoveId, Refused = answer.IsAllowed ? "" : answer.Reason };
        }

        return answer;
    }

    /// <summary>After a change, every seat and watcher is sent its own view of the table's new version.</summary>
    private void SendViews()
    {
        if (!_dirty || _game is null)
        {
            return;
        }

        _dirty = false;
        _version++;
        if (_stateChanges != _stateChangesSent)
        {
            _stateChangesSent = _stateChanges;
            _momentSince = _version;
        }

        var actor = SeatToAct();
        if (actor != _actor)
        {
            if (_actor >= 0)
            {
                _actingEnded[_actor] = _version;
            }

            _actor = actor;
        }
        for (var seat = 0; seat < 4; seat++)
        {
            var s = _seats[seat];
            if (s.Feed is not null && s.Kind == SeatKind.Person)
            {
                _ = s.Feed.DeliverView(s.ConnectionId, ViewFor(seat));
            }
        }

        if (_watchers.Count > 0)
        {
            var view = ViewFor(-1);
            foreach (var (connectionId, feed) in _watchers)
            {
                _ = feed.DeliverView(connectionId, view);
            }
        }
    }

    /// <summary>What <paramref name="seat"/> may see (-1: a watcher, who sees no hand): never another hand's faces, nor the deck's.</summary>
    private TableView ViewFor(int seat)
    {
        if (_views.Version != _version)
        {
            _views.Begin(Table, Name, _version, _seats);
        }

        return _views.For(Table, seat);
    }
}
