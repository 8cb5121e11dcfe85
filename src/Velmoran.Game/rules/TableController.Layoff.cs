namespace Velmoran.Game;

// Laying single cards off onto the melds on the table.
public abstract partial class TableController
{
    /// <summary>Whether the card would fit either end of any meld pile of a seat that has melded. No pile changes.</summary>
    public bool canBeUsedInLayoff(card targetCard)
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
                if (CardGroups.FitsFront(pile, targetCard, kind) || CardGroups.FitsBack(pile, targetCard, kind))
                {
                    return true;
                }
            }
        }

        return false;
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

    /// <summary>Tells listeners that a card now lies in a meld of the table.</summary>
    protected void ReportLayOff(int seat, card c) => LaidOff?.Invoke(seat, c);
}
