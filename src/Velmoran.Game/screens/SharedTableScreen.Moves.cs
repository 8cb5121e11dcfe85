using System.Numerics;
using Velmoran.RoomProtocol;

namespace Velmoran.Game;

// What the player's taps, drags and buttons send. A drop in the discard area discards, a drop on an end
// card of a meld lays off there, any other drop puts the card at the place in the hand its x says; the
// service checks every move with the table's own rules.
public sealed partial class SharedTableScreen
{
    private readonly List<MeldEnd> _meldEnds = [];

    /// <summary>The meld ends laid out for the newest view: where a card dropped lays off, and onto which meld.</summary>
    internal IReadOnlyList<MeldEnd> MeldEnds => _meldEnds;
    private readonly Queue<(int CardId, int Index)> _sorting = new();
    private bool _sortByRank = true;

    /// <summary>The card tapped for the Discard button (raised in the hand), or -1.</summary>
    public int ChosenCard => _chosen;

    /// <summary>
    /// A tap on a card of the hand: a meld's selection, a discard in the discard step, the card chosen for
    /// the Discard button while the turn may meld or lay off first; any other time the table says why not.
    /// </summary>
    private void TapCard(int id)
    {
        var v = View;
        var mine = v is not null && v.CurrentPlayer == v.Seat;
        switch (mine ? v!.State : TableController.DEFAULT)
        {
            case TableController.WAITFORDISCARD:
                Send(TableMoveKind.Discard, id);
                break;
            case TableController.WAITFORMELDORDISCARD or TableController.LAYOFF:
                _chosen = _chosen == id ? -1 : id;
                _shown = -1;
                Refresh();
                break;
            default:
                Send(TableMoveKind.Select, id);
                break;
        }
    }

    private void DiscardChosen()
    {
        if (_chosen < 0)
        {
            Hint.text = "Tap the card ye would discard first.";
            return;
        }

        Send(TableMoveKind.Discard, _chosen);
    }

    internal void BeginDrag() => _dragging = true;

    /// <summary>A dragged card of the hand was let go at <paramref name="at"/> (the layout frame).</summary>
    internal void Dropped(SharedHandCard dragged, Vector2 at)
    {
        _dragging = false;
        if (InDiscardArea(at))
        {
            Send(TableMoveKind.Discard, dragged.CardId);
        }
        else if (MeldEndAt(at) is { } end)
        {
            Send(TableMoveKind.LayOff, dragged.CardId, end.Target, end.AtFront);
        }
        else if (PlaceInHand(dragged.CardId, at.X) is { } index)
        {
            Send(TableMoveKind.Rearrange, dragged.CardId, index);
        }

        // Views that came during the drag are laid out now.
        _shown = -1;
        Refresh();
    }

    /// <summary>The discard area: the discard pile's place and a little to its right, as at every table.</summary>
    private static bool InDiscardArea(Vector2 at) => at.Y > -100 && at.Y < 100 && at.X > 0 && at.X < 250;

    /// <summary>The meld end whose card the dropped card's box overlaps most nearly.</summary>
    private MeldEnd? MeldEndAt(Vector2 at)
    {
        var half = new Vector2(CardPictures.CardWidth, CardPictures.CardHeight) * _kind.HandScale / 2;
        MeldEnd? best = null;
        var bestDistance = float.MaxValue;
        foreach (var end in _meldEnds)
        {
            var d = Vector2.Abs(at - end.At);
            if (d.X < half.X + end.Half.X && d.Y < half.Y + end.Half.Y && d.LengthSquared() < bestDistance)
            {
                best = end;
                bestDistance = d.LengthSquared();
            }
        }

        return best;
    }

    /// <summary>
    /// The place in the hand a card dropped at <paramref name="x"/> goes to: the slot it lies over, else
    /// the front or the end beyond the row; null when that is where it stands.
    /// </summary>
    private int? PlaceInHand(int cardId, float x)
    {
        if (View is not { } v)
        {
            return null;
        }

        var n = v.Hand.Length;
        var own = Array.FindIndex(v.Hand, c => c.Id == cardId);
        const float step = HandStep;
        var start = -_kind.HandStartPerCard * n;
        var place = x < start - (step / 2) ? 0
            : x > start + (step * (n - 1)) + (step / 2) ? n - 1
            : (int)Math.Clamp(MathF.Round((x - start) / step), 0, n - 1);
        return own < 0 || place == own ? null : place;
    }

    /// <summary>Sorts the hand by rank, then by suit at the next press, as the single-player table's button does.</summary>
    private void SortHand()
    {
        if (View is not { Seat: >= 0 } v || _sorting.Count > 0)
        {
            return;
        }

        var cards = v.Hand.Select(c => (c.Id, Card: Parsed(c.Code))).ToList();
        var order = cards.ToList();
        Comparison<card> compare = _sortByRank ? CardOrder.ByRank : CardOrder.BySuit;

        // Stable, as the table's own sort: cards that compare equal keep their order.
        order = [.. order.Select((c, i) => (c, i)).OrderBy(x => x.c, Comparer<(int Id, card Card)>.Create((a, b) => compare(a.Card, b.Card))).ThenBy(x => x.i).Select(x => x.c)];
        _sortByRank = !_sortByRank;
        Sort.Label = _sortByRank ? "By rank (S)" : "By suit (S)";
        var now = cards.Select(c => c.Id).ToList();
        for (var i = 0; i < order.Count; i++)
        {
            if (now[i] != order[i].Id)
            {
                now.Remove(order[i].Id);
                now.Insert(i, order[i].Id);
                _sorting.Enqueue((order[i].Id, i));
            }
        }

        SendNextSortMove();
    }

    // One rearranging move at a time, each after the table has answered the one before.
    private void SendNextSortMove()
    {
        if (_sorting.Count == 0)
        {
            return;
        }

        var (id, index) = _sorting.Peek();
        Send(TableMoveKind.Rearrange, id, index, answered: reply =>
        {
            _sorting.Dequeue();
            if (reply.Applied || reply.Repeated)
            {
                SendNextSortMove();
            }
            else
            {
                _sorting.Clear();
            }
        });
    }

    private static card Parsed(string code)
    {
        CardCodes.TryParse(code, out var type, out var number);
        return new card { type = type, number = number, isWildCard = type < 0 || number == 2 };
    }

    private void Send(TableMoveKind kind, int cardId = -1, int target = 0, bool atFront = false, Action<TableMoveReply>? answered = null)
    {
        Hint.text = "";
        _session.Move(kind, cardId, reply =>
        {
            if (!Root.Destroyed && !reply.Applied && !reply.Repeated)
            {
                Hint.text = reply.Reason;
            }

            answered?.Invoke(reply);
        }, target, atFront);
    }

    /// <summary>Where an end card of a meld lies, its half size on screen, and the layoff it stands for.</summary>
    internal readonly record struct MeldEnd(Vector2 At, Vector2 Half, int Target, bool AtFront);
}
