namespace Velmoran.Game;

// The meld ends a card may be laid off at now: the places a dragged card's marks show and the
// keyboard's layoff cycle goes round.
public abstract partial class TableController
{
    /// <summary>
    /// Fills <paramref name="into"/> with every meld end at which the seat may lay the card off now
    /// (<see cref="CheckLayOff"/> allows it), seat by seat from 0, group 0 before group 1, the front
    /// before the back. Returns how many there are.
    /// </summary>
    public int LayOffTargets(int seat, card c, List<(Pile Meld, bool AtFront)> into)
    {
        into.Clear();
        if (!CheckLayOffCard(seat, c).IsAllowed)
        {
            return 0;
        }

        for (var s = 0; s < Seats; s++)
        {
            for (var g = 0; g < 2; g++)
            {
                var pile = meldZone[s, g];
                if (pile.Count == 0)
                {
                    continue;
                }

                foreach (var atFront in (ReadOnlySpan<bool>)[true, false])
                {
                    if (CheckLayOff(seat, c, pile, atFront).IsAllowed)
                    {
                        into.Add((pile, atFront));
                    }
                }
            }
        }

        return into.Count;
    }

    /// <summary>Whether the seat may lay the card off anywhere now; why not, else (the card fits no meld end).</summary>
    public MoveAnswer CheckLayOffAnywhere(int seat, card c, List<(Pile Meld, bool AtFront)> targets)
    {
        var card = CheckLayOffCard(seat, c);
        if (!card.IsAllowed)
        {
            return card;
        }

        return LayOffTargets(seat, c, targets) > 0 ? MoveAnswer.Allowed : Refusal.FitsNowhere;
    }
}
