namespace Velmoran.Game;

// Laying single cards off onto the melds on the table.
public abstract partial class TableController
{
    /// <summary>Whether the card would fit either end of any meld pile of a seat that has melded. No pile changes.</summary>
    public bool canBeUsedInLayoff(card targetCard) => FirstFit(targetCard, out _) is not null;

    // FirstFit's answers by kind of card, kept while the seats that have melded, their melds and the
    // contract's kinds stay as they were: a wild card fits where every wild card fits, and a natural
    // card where every card of its rank and suit fits. An answer is 0 while unknown, 1 for no pile, else
    // 2 + twice the pile's place (seat by seat, group 0 before group 1) + 1 when its front takes the card.
    private const int FitKinds = 1 + (5 * 16);
    private readonly byte[] _fits = new byte[FitKinds];
    private readonly bool[] _fitsMelded = new bool[Seats];
    private readonly int[] _fitsVersions = new int[2 * Seats];
    private int _fitsKind0 = -1;
    private int _fitsKind1 = -1;

    /// <summary>
    /// The first meld pile that takes the card, seat by seat from 0 and group 0 before group 1, skipping
    /// seats that have not melded; <paramref name="atFront"/> tells whether its front takes it (tried
    /// before the back). Null when no pile does.
    /// </summary>
    protected Pile? FirstFit(card x, out bool atFront)
    {
        KeepFitsCurrent();
        return KeptFit(x, out atFront);
    }

    /// <summary>Whether the card would fit a meld pile, from the kept answers: for a row of questions with no move between them, after one <see cref="KeepFitsCurrent"/>.</summary>
    private bool FitsKept(card x) => KeptFit(x, out _) is not null;

    /// <summary><see cref="FirstFit"/> from the kept answers, which <see cref="KeepFitsCurrent"/> has brought up to date since the melds last changed.</summary>
    private Pile? KeptFit(card x, out bool atFront)
    {
        var kind = x.isWildCard ? 0 : (uint)x.number < 16 && (uint)x.type < 5 ? 1 + (x.type * 16) + x.number : -1;
        if (kind < 0)
        {
            return SearchFit(x, out atFront);
        }

        var answer = _fits[kind];
        if (answer == 0)
        {
            var pile = SearchFit(x, out atFront);
            _fits[kind] = (byte)(pile is null ? 1 : 2 + (2 * ((2 * pile.Seat) + pile.Group)) + (atFront ? 1 : 0));
            return pile;
        }

        if (answer == 1)
        {
            atFront = false;
            return null;
        }

        atFront = (answer & 1) != 0;
        var place = (answer - 2) >> 1;
        return meldZone[place >> 1, place & 1];
    }

    /// <summary>Forgets the kept answers when a seat has melded or stopped, a melded seat's meld changed, or the contract's kinds did.</summary>
    private void KeepFitsCurrent()
    {
        int kind0 = GroupKind(0), kind1 = GroupKind(1);
        var same = kind0 == _fitsKind0 && kind1 == _fitsKind1;
        _fitsKind0 = kind0;
        _fitsKind1 = kind1;
        for (var s = 0; s < Seats; s++)
        {
            var melded = alreadyMeld[s];
            same &= melded == _fitsMelded[s];
            _fitsMelded[s] = melded;
            if (!melded)
            {
                continue;
            }

            for (var g = 0; g < 2; g++)
            {
                var version = meldZone[s, g].Version;
                same &= version == _fitsVersions[(2 * s) + g];
                _fitsVersions[(2 * s) + g] = version;
            }
        }

        if (!same)
        {
            Array.Clear(_fits);
        }
    }

    private Pile? SearchFit(card x, out bool atFront)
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
