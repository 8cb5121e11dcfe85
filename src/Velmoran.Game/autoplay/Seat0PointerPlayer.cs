using System.Numerics;
using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// Plays seat 0 the way a person at the table does: it looks at the table and acts only through the
/// pointer, pressing and dragging at the places where things lie on screen: the draw, take, buy, pass
/// and Meld buttons where their objects stand, and the cards where the layout has put them. Each call
/// of <see cref="Act"/> queues at most one gesture (a tap, or a press, one move and a release), which
/// the scene hands out at the start of its next frame.
/// </summary>
/// <remarks>
/// Its policy is plain and needs no random numbers, so a game is as reproducible as the table's own
/// random source makes it: take the discard or buy it when it helps, meld the contract as soon as the
/// hand holds it (arranging the two groups at the hand's right end, then selecting them), lay off
/// every card that fits an end of a meld, and discard the card it has least use for. A gesture that
/// does not have the effect it was made for is a <see cref="Surprise"/>: the player then leaves the
/// table to seat 0's turn timer until the state changes.
/// </remarks>
public sealed partial class Seat0PointerPlayer
{
    /// <summary>The most gestures between two changes of state (a hand holds at most 19 cards to lay off).</summary>
    public const int GesturesPerState = 40;

    private const int Seat = TableController.HumanSeat;

    private readonly TableScreen _screen;
    private readonly TableController _table;
    private readonly PointerInput _input;
    private readonly List<card> _plan = [];
    private int _stateChanges;
    private int _planMadeAt = -1;
    private int _blockedAt = -1;
    private int _gesturesAt = -1;
    private int _gesturesInState;
    private Func<bool>? _expected;
    private string _made = "";

    public Seat0PointerPlayer(TableScreen screen)
    {
        _screen = screen;
        _table = screen.Controller;
        _input = _table.Scene.Input;
        _table.StateChanged += (_, _) => _stateChanges++;
    }

    /// <summary>Gestures made so far.</summary>
    public int Gestures { get; private set; }

    /// <summary>The first gesture that did not have the effect it was made for, or null.</summary>
    public string? Surprise { get; private set; }

    /// <summary>
    /// Looks at the table and, when seat 0 has something to do, queues the gesture that does it.
    /// False when it has nothing to do (it is not seat 0's move, or it has left this state to the timer).
    /// </summary>
    public bool Act()
    {
        if (_expected is { } expected)
        {
            _expected = null;
            if (!expected())
            {
                Surprise ??= $"seat 0's {_made} had no effect (state {_table.STATE}, seat {_table.currentPlayer} on turn)";
                _blockedAt = _stateChanges;
            }
        }

        if (_blockedAt == _stateChanges)
        {
            return false;
        }

        if (_gesturesAt != _stateChanges)
        {
            _gesturesAt = _stateChanges;
            _gesturesInState = 0;
        }

        if (_gesturesInState >= GesturesPerState)
        {
            Surprise ??= $"seat 0 made {GesturesPerState} gestures in state {_table.STATE} without leaving it";
            _blockedAt = _stateChanges;
            return false;
        }

        var acted = Decide();
        if (acted)
        {
            Gestures++;
            _gesturesInState++;
        }

        return acted;
    }

    private bool Decide()
    {
        var m = _table;

        // A person waits while the table asks whether to leave: the question's buttons lie over the table's.
        if (_screen.Leaving.IsShown)
        {
            return false;
        }

        if (m.STATE == TableController.ASKFOREXTRA)
        {
            return m.AskedSeat == Seat && m.extray.GameObject.ActiveInHierarchy && AnswerOffer();
        }

        if (m.currentPlayer != Seat || m.hand[Seat].Count == 0)
        {
            return false;
        }

        switch (m.STATE)
        {
            case TableController.WAITFORCARDDRAW:
                var take = !m.alreadyMeld[Seat] && m.discard.Count > 0 && Wants(m.discard[^1], buying: false);
                Tap(take ? _screen.DrawFromDiscard : _screen.DrawFromDeck, take ? "take" : "draw",
                    () => m.STATE != TableController.WAITFORCARDDRAW || m.currentPlayer != Seat);
                return true;
            case TableController.WAITFORMELDORDISCARD:
                return MeldOrDiscard();
            case TableController.MELDING:
                return SelectAndFinish();
            case TableController.LAYOFF:
                return LayOffOrDiscard();
            case TableController.WAITFORDISCARD:
                DiscardLeastUseful();
                return true;
            default:
                return false;
        }
    }

    private bool AnswerOffer()
    {
        var m = _table;
        var buy = m.discard.Count > 0 && Wants(m.discard[^1], buying: true);
        Tap(buy ? m.extray : m.extran, buy ? "buy" : "pass", () => m.STATE != TableController.ASKFOREXTRA || m.AskedSeat != Seat);
        return true;
    }

    private bool MeldOrDiscard()
    {
        var m = _table;
        if (!m.alreadyMeld[Seat] && Plan())
        {
            // The meld check reads the selection in hand order, so the groups may first have to be put in order.
            var hand = m.hand[Seat];
            if (NextToMoveRight() is { } c)
            {
                var last = hand[^1].GameObject.WorldPosition;
                Drag(c, new Vector2(last.X + m.HandStepX(hand.Count, Seat), last.Y), "rearrangement", () => hand.Count > 0 && hand[^1] == c);
                return true;
            }

            Tap(m.meldButton, "Meld press", () => m.STATE == TableController.MELDING);
            return true;
        }

        DiscardLeastUseful();
        return true;
    }

    private bool SelectAndFinish()
    {
        var m = _table;
        foreach (var c in _plan)
        {
            if (!c.potentialMeld && m.hand[Seat].Contains(c))
            {
                TapCard(c, "selecting tap", () => c.potentialMeld);
                return true;
            }
        }

        Tap(m.meldButton, "Meld press that lays the contract down", () => m.alreadyMeld[Seat]);
        return true;
    }

    private bool LayOffOrDiscard()
    {
        var m = _table;
        foreach (var c in m.hand[Seat])
        {
            if (FittingEnd(c) is ({ } pile, var front))
            {
                Drag(c, MeldEndDrop(pile, front), "layoff drop", () => c.meld);
                return true;
            }
        }

        DiscardLeastUseful();
        return true;
    }

    private void DiscardLeastUseful()
    {
        var m = _table;
        var c = LeastUseful();
        var drop = new Vector2(TableController.DiscardPosition.X, TableController.DiscardPosition.Y - card.DragLift);
        // A frame step that finds the deck empty turns the discard pile, this card and all, into the deck.
        Drag(c, drop, "discard drop", () => m.PileOf(c) is { Kind: PileKind.Discard or PileKind.Deck });
    }

    private void Tap(Button button, string what, Func<bool> expected)
    {
        var px = _input.ToPixels(button.GameObject.WorldPosition);
        _input.Down(px);
        _input.Up(px);
        Expect(what, expected);
    }

    private void TapCard(card c, string what, Func<bool> expected)
    {
        var px = _input.ToPixels(PressPoint(c));
        _input.Down(px);
        _input.Up(px);
        Expect(what, expected);
    }

    /// <summary>A press on the card, one move to where it is let go and the release there: a drag, handed out in one frame.</summary>
    private void Drag(card c, Vector2 to, string what, Func<bool> expected)
    {
        var at = _input.ToPixels(to);
        _input.Down(_input.ToPixels(PressPoint(c)));
        _input.Move(at);
        _input.Up(at);
        Expect(what, expected);
    }

    private void Expect(string what, Func<bool> expected)
    {
        _made = what;
        _expected = expected;
    }

    /// <summary>
    /// Where a press reaches the hand card: each card of a hand lies under the next one but for a strip
    /// on its left, half a step wide; the last card shows whole.
    /// </summary>
    private Vector2 PressPoint(card c)
    {
        var hand = _table.hand[Seat];
        var at = c.GameObject.WorldPosition;
        return hand.IndexOf(c) < hand.Count - 1 ? at - new Vector2(_table.HandStepX(hand.Count, Seat) / 2, 0) : at;
    }

    /// <summary>
    /// Where to let go so that the dragged card (drawn above the pointer by the lift) lies just beyond
    /// the end card of the meld, over it and away from the row's other end.
    /// </summary>
    private static Vector2 MeldEndDrop(Pile meld, bool front)
    {
        var end = (front ? meld[0] : meld[^1]).GameObject.WorldPosition;
        var next = (front ? meld[1] : meld[^2]).GameObject.WorldPosition;
        var outward = end == next ? Vector2.UnitX * (front ? -1 : 1) : Vector2.Normalize(end - next);
        return end + (outward * MeldEndReach) - new Vector2(0, card.DragLift);
    }

    /// <summary>How far beyond a meld's end card a dropped card lies, so that it overlaps the end card but not the other end of a short row.</summary>
    private const float MeldEndReach = 60f;
}
