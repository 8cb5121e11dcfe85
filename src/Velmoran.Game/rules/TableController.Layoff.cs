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
    // When only some piles change (a layoff, a seat's new melds), a kept answer is brought up to date
    // when next asked, by asking only the piles changed since it was found. Every such change is a new
    // round of changes; each place keeps the round it last changed in, each answer the round it holds for.
    private const int FitKinds = 1 + (5 * 16);
    private readonly byte[] _fits = new byte[FitKinds];
    private readonly int[] _fitsRound = new int[FitKinds];
    private readonly int[] _placeChanged = new int[2 * Seats];
    private int _fitsChanges;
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
        var kind = FitKind(x);
        if (kind < 0)
        {
            return SearchFit(x, out atFront);
        }

        var answer = _fits[kind];
        if (answer != 0 && _fitsRound[kind] != _fitsChanges)
        {
            answer = Refit(x, answer, _fitsRound[kind]);
            _fits[kind] = answer;
            _fitsRound[kind] = _fitsChanges;
        }

        if (answer == 0)
        {
            var pile = SearchFit(x, out atFront);
            _fits[kind] = (byte)(pile is null ? 1 : 2 + (2 * ((2 * pile.Seat) + pile.Group)) + (atFront ? 1 : 0));
            _fitsRound[kind] = _fitsChanges;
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

    /// <summary>The kind of card a kept answer stands for: 0 for a wild card, one per suit and rank of a natural card; -1 for none.</summary>
    private static int FitKind(card x) =>
        x.isWildCard ? 0 : (uint)x.number < 16 && (uint)x.type < 5 ? 1 + (x.type * 16) + x.number : -1;

    /// <summary>
    /// Keeps the answers current: all are forgotten when the contract's kinds changed or a seat stopped
    /// having melded; when only some piles changed (a melded seat's meld, or a seat that has newly
    /// melded), the change is noted for the answers to catch up with when next asked.
    /// </summary>
    private void KeepFitsCurrent()
    {
        int kind0 = GroupKind(0), kind1 = GroupKind(1);
        var forget = kind0 != _fitsKind0 || kind1 != _fitsKind1;
        _fitsKind0 = kind0;
        _fitsKind1 = kind1;
        var changed = 0;
        for (var s = 0; s < Seats; s++)
        {
            var melded = alreadyMeld[s];
            var was = _fitsMelded[s];
            _fitsMelded[s] = melded;
            if (!melded)
            {
                forget |= was;
                continue;
            }

            for (var g = 0; g < 2; g++)
            {
                var version = meldZone[s, g].Version;
                if (!was || version != _fitsVersions[(2 * s) + g])
                {
                    changed |= 1 << ((2 * s) + g);
                }

                _fitsVersions[(2 * s) + g] = version;
            }
        }

        if (forget)
        {
            // The rounds start again with the answers, so they count no further than one hand's changes.
            Array.Clear(_fits);
            Array.Clear(_placeChanged);
            _fitsChanges = 0;
        }
        else if (changed != 0)
        {
            _fitsChanges++;
            for (var p = 0; p < 2 * Seats; p++)
            {
                if ((changed & (1 << p)) != 0)
                {
                    _placeChanged[p] = _fitsChanges;
                }
            }
        }
    }

    /// <summary>
    /// The kept answer for the kind of <paramref name="x"/>, found in round <paramref name="round"/>, after
    /// the piles changed since then and no other did. The first pile that takes the card is still the first
    /// unless a changed pile before it now takes the card; when the answer's own pile changed and no
    /// earlier one takes the card, the answer is unknown again (0).
    /// </summary>
    private byte Refit(card x, byte answer, int round)
    {
        var changed = 0;
        for (var p = 0; p < 2 * Seats; p++)
        {
            if (_placeChanged[p] > round)
            {
                changed |= 1 << p;
            }
        }

        var place = answer == 1 ? 2 * Seats : (answer - 2) >> 1;
        for (var before = changed & ((1 << place) - 1); before != 0; before &= before - 1)
        {
            var p = System.Numerics.BitOperations.TrailingZeroCount(before);
            var pile = meldZone[p >> 1, p & 1];
            var kind = GroupKind(p & 1);
            var atFront = CardGroups.FitsFront(pile, x, kind);
            if (atFront || CardGroups.FitsBack(pile, x, kind))
            {
                return (byte)(2 + (2 * p) + (atFront ? 1 : 0));
            }
        }

        return place < 2 * Seats && (changed & (1 << place)) != 0 ? (byte)0 : answer;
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
