namespace Velmoran.Game;

// Laying single cards off onto the melds on the table.
public abstract partial class TableController
{
    /// <summary>Whether the card would fit either end of any meld pile of a seat that has melded. No pile changes.</summary>
    public bool canBeUsedInLayoff(card targetCard) => FirstFit(targetCard, out _) is not null;

    /// <summary>
    /// The first meld pile that takes the card, seat by seat from 0 and group 0 before group 1, skipping
    /// seats that have not melded; <paramref name="atFront"/> tells whether its front takes it (tried
    /// before the back). Null when no pile does.
    /// </summary>
    protected Pile? FirstFit(card x, out bool atFront)
    {
        for (var s = 0; s < 4; s++)
        {
            if (!alreadyMeld[s])
            {
                continue;
            }

            for (var g = 0; g < 2; g++)
            {
                var pile = meldZone[s, g];
                var kind = GroupKind(g);
                atFront = CardGroups.FitsFront(pile, x, kind);
                if (atFront || CardGroups.FitsBack(pile, x, kind))
                {
                    return pile;
                }
            }
        }

        atFront = false;
        return null;
    }

    public bool isLayingOff() => STATE == LAYOFF;

    /// <summary>The human player's control that ends laying off; it acts only while seat 0 is laying off.</summary>
    public void OnLayOffStateChange()
    {
        if (STATE == LAYOFF && currentPlayer == 0)
        {
            changeStateTO(WAITFORDISCARD);
        }
    }
}
