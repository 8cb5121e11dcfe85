namespace Velmoran.Game;

/// <summary>
/// The decisions of a computer seat of one level, each taken from what that seat may see (a
/// <see cref="SeatView"/>) and nothing else. The table asks at the moments its delayed calls come due
/// and carries the answer out through its own guarded moves, so a strategy decides and never moves a card.
/// Level 1 is the table's own policy and has no strategy object.
/// </summary>
public interface ICrewStrategy
{
    /// <summary>2 or 3.</summary>
    int Level { get; }

    /// <summary>On the seat's draw: true takes the top discard, false draws from the deck.</summary>
    bool TakesDiscard(SeatView view);

    /// <summary>When the top discard is offered to the seat out of turn: true buys it.</summary>
    bool Buys(SeatView view);

    /// <summary>After the draw of a seat that has not melded: the contract's two groups to lay down now, or null to hold.</summary>
    CrewMeld? Meld(SeatView view);

    /// <summary>While laying off: the card of the hand to lay off next, or null to stop.</summary>
    card? LayOff(SeatView view);

    /// <summary>The card of the hand to discard; the hand is never empty when asked.</summary>
    card Discard(SeatView view);
}

/// <summary>The cards of the contract's group 0 and group 1, each in the order it is laid down (a run ascending).</summary>
public sealed record CrewMeld(IReadOnlyList<card> Group0, IReadOnlyList<card> Group1);
