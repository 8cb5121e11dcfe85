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

    // Every change of state or turn (the same state entered again included) begins a new moment; the
    // version of the first view sent in it is where moves made on older views become late.
    private long _stateChanges;
    private long _stateChangesSent;
    private long _momentSince;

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
            : IsLate(move) ? LateMove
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
    private bool IsLate(TableMove move) =>
        move.SeenVersion > 0 && move.SeenVersion < _momentSince && move.Kind != TableMoveKind.Rearrange;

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
    private bool PersonIsToAct()
    {
        var t = Table;
        return t.STATE switch
        {
            TableController.ASKFOREXTRA => t.IsPersonSeat(t.AskedSeat),
            TableController.WAITFORCARDDRAW or TableController.WAITFORMELDORDISCARD or TableController.MELDING
                or TableController.WAITFORDISCARD or TableController.LAYOFF => t.IsPersonSeat(t.currentPlayer),
            _ => false,
        };
    }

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
        var t = Table;
        var names = new string[4];
        var counts = new int[4];
        var melds = new TableCard[8][];
        for (var s = 0; s < 4; s++)
        {
            names[s] = t.playerName[s] ?? _seats[s].Name;
            counts[s] = t.hand[s].Count;
            melds[2 * s] = Faces(t.meldZone[s, 0]);
            melds[(2 * s) + 1] = Faces(t.meldZone[s, 1]);
        }

        var own = seat >= 0 ? t.hand[seat] : null;
        var selected = own is null ? [] : own.Where(c => c.potentialMeld).Select(c => c.Id).ToArray();
        return new TableView(
            Name,
            _version,
            seat,
            t.STATE,
            t.currentPlayer,
            t.STATE == TableController.ASKFOREXTRA ? t.AskedSeat : -1,
            t.currentMeldTask,
            names,
            [.. t.points],
            [.. t.alreadyMeld],
            counts,
            [.. _seats.Select(s => s.Kind)],
            own is null ? [] : Faces(own),
            selected,
            Faces(t.discard),
            melds,
            t.deck.Count,
            t.availableTime,
            t.STATE == TableController.GAMEEND,
            t.Kind.ShoeSize);
    }

    private static TableCard[] Faces(IReadOnlyList<card> pile)
    {
        var faces = new TableCard[pile.Count];
        for (var i = 0; i < faces.Length; i++)
        {
            faces[i] = new TableCard(pile[i].Id, CardCodes.Describe(pile[i]));
        }

        return faces;
    }
}
