using Velmoran.Game;
using Velmoran.RoomProtocol;

namespace Velmoran.RoomServer.Grains;

// The moves of the people at a shared table, and what each seat is sent.
public sealed partial class TableGrain
{
    private readonly Dictionary<string, TableMoveReply>[] _answered = [[], [], [], []];
    private readonly Queue<string>[] _answeredOrder = [new(), new(), new(), new()];
    private readonly TableViews _views = new();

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

        if (_screen is null || _over)
        {
            return new TableMoveReply(move.MoveId, false, false, "No game is under way at this table.", _version);
        }

        var answer = Apply(seat, move);
        var reply = new TableMoveReply(move.MoveId, answer.IsAllowed, false, answer.IsAllowed ? "" : answer.Reason, _version + (answer.IsAllowed ? 1 : 0));
        Remember(seat, move.MoveId, reply);
        if (answer.IsAllowed)
        {
            _dirty = true;
            SendViews();
            await SaveIfDue();
        }

        return reply;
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

    private MoveAnswer Apply(int seat, TableMove move)
    {
        var t = Table;
        var c = move.CardId >= 0 && move.CardId < t.Shoe.Count ? t.Shoe[move.CardId] : null;
        switch (move.Kind)
        {
            case TableMoveKind.DrawFromDeck:
                return t.DrawAs(seat, TableController.DeckZone);
            case TableMoveKind.TakeDiscard:
                return t.DrawAs(seat, TableController.DiscardZone);
            case TableMoveKind.Buy:
            case TableMoveKind.Pass:
                return t.AnswerOfferAs(seat, move.Kind == TableMoveKind.Buy);
            case TableMoveKind.Meld:
                return t.MeldAs(seat);
            case TableMoveKind.Done:
                return t.EndLayOffAs(seat);
        }

        if (c is null)
        {
            return Refusal.NotInHand;
        }

        switch (move.Kind)
        {
            case TableMoveKind.Select:
                return t.SelectAs(seat, c);
            case TableMoveKind.Discard:
                return t.DiscardAs(seat, c);
            case TableMoveKind.Rearrange:
                return t.RearrangeAs(seat, c, move.Target);
            case TableMoveKind.LayOff when move.Target is >= 0 and < 8:
                return t.LayOffAs(seat, c, t.meldZone[move.Target / 2, move.Target % 2], move.AtFront);
            default:
                return Refusal.NotAMeld;
        }
    }

    /// <summary>After a change, every seat and watcher is sent its own view of the table's new version.</summary>
    private void SendViews()
    {
        if (!_dirty || _screen is null)
        {
            return;
        }

        _dirty = false;
        _version++;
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
