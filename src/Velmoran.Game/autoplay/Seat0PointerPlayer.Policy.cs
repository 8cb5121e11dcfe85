namespace Velmoran.Game;

// What the seat-0 pointer player wants, asked of its policy on seat 0's cards and the table's melds.
public sealed partial class Seat0PointerPlayer
{
    private readonly Seat0Policy _policy = new();

    /// <summary>The groups to meld this turn, found once per state: false when the hand does not hold the contract.</summary>
    private bool Plan()
    {
        if (_planMadeAt != _stateChanges)
        {
            _planMadeAt = _stateChanges;
            _plan.Clear();
            _policy.Contract(_table);
            if (_policy.PlanContract(_table.hand[Seat].AsSpan()))
            {
                _plan.AddRange(_policy.Plan);
            }
        }

        return _plan.Count > 0;
    }

    /// <summary>The next card to drag to the hand's right end before the plan's cards are selected, or null when none need move.</summary>
    private card? NextToMoveRight()
    {
        _policy.Contract(_table);
        return _policy.NextToMoveRight(_table.hand[Seat].AsSpan());
    }

    /// <summary>Whether the card on the discard pile is worth taking (or, with its penalty card, buying).</summary>
    private bool Wants(card top, bool buying)
    {
        _policy.Contract(_table);
        return _policy.Wants(top, _table.hand[Seat].AsSpan(), _table.alreadyMeld[Seat], buying);
    }

    /// <summary>The hand card to discard.</summary>
    private card LeastUseful()
    {
        _policy.Contract(_table);
        return _policy.LeastUseful(_table.hand[Seat].AsSpan(), _table.alreadyMeld[Seat]);
    }

    /// <summary>The first meld end, seat by seat and group 0 before group 1, front before back, that the card fits.</summary>
    private (Pile? Pile, bool Front) FittingEnd(card c)
    {
        var m = _table;
        _policy.Contract(m);
        for (var seat = 0; seat < TableController.Seats; seat++)
        {
            if (!m.alreadyMeld[seat])
            {
                continue;
            }

            for (var g = 0; g < 2; g++)
            {
                var pile = m.meldZone[seat, g];
                if (_policy.Fits(pile.AsSpan(), c, g, out var front))
                {
                    return (pile, front);
                }
            }
        }

        return (null, false);
    }
}
