namespace Velmoran.Game;

/// <summary>
/// What one seat may see of its table: its own hand, every card face up (the discard pile as it was
/// laid, the melds), which cards the other seats took from the discard pile or bought and still hold,
/// how many cards each hand holds and how many purchases each seat has made. The faces of the other
/// hands and the order of the deck are not here; what is unseen is known only as counts, the shoe's
/// make-up less every card this seat has seen.
/// </summary>
public sealed class SeatView
{
    private readonly TableController _table;
    private readonly List<card>[] _known = [[], [], [], []];
    private readonly int[] _unseen = new int[5 * 16];
    private readonly int[] _handCount = new int[4];
    private readonly bool[] _melded = new bool[4];
    private readonly int[] _bought = new int[4];

    internal SeatView(TableController table) => _table = table;

    public int Seat { get; private set; }

    /// <summary>Decisions the crew of this table has taken before this one; with the table's seed it seeds the decision's random stream.</summary>
    public long DecisionIndex { get; private set; }

    public int K0 { get; private set; }

    public int L0 { get; private set; }

    public int K1 { get; private set; }

    public int L1 { get; private set; }

    /// <summary>The contract index, 0 to 6.</summary>
    public int Contract { get; private set; }

    public IReadOnlyList<card> Hand => _table.hand[Seat];

    public IReadOnlyList<card> Discards => _table.discard;

    public card? DiscardTop => _table.discard.Count > 0 ? _table.discard[^1] : null;

    public int DeckCount { get; private set; }

    /// <summary>The meld pile g of a seat, face up.</summary>
    public IReadOnlyList<card> Meld(int seat, int group) => _table.meldZone[seat, group];

    public int HandCount(int seat) => _handCount[seat];

    public bool Melded(int seat) => _melded[seat];

    public int Bought(int seat) => _bought[seat];

    /// <summary>Cards seen going into another seat's hand (taken from the discard pile or bought) and not seen leaving it.</summary>
    public IReadOnlyList<card> KnownIn(int seat) => _known[seat];

    /// <summary>Unseen natural cards of this suit and rank (in other hands or the deck).</summary>
    public int Unseen(int suit, int rank) => _unseen[HandShape.Cell(suit, rank)];

    /// <summary>Unseen wild cards.</summary>
    public int UnseenWilds { get; private set; }

    /// <summary>Unseen cards in all.</summary>
    public int UnseenCount { get; private set; }

    /// <summary>Whether the card would fit an end of a meld on the table, asked of the table's own layoff rule.</summary>
    public bool FitsAMeld(card c) => _table.canBeUsedInLayoff(c);

    /// <summary>Fills the view for a seat from the table and its record of the cards that went into hands face up.</summary>
    internal void Look(int seat, long decision, IReadOnlyList<card>[] seenInto, int[] shoeCells, int shoeWilds)
    {
        var t = _table;
        Seat = seat;
        DecisionIndex = decision;
        Contract = t.currentMeldTask;
        K0 = t.meldPattern[Contract, 0];
        L0 = t.meldPattern[Contract, 1];
        K1 = t.meldPattern[Contract, 2];
        L1 = t.meldPattern[Contract, 3];
        DeckCount = t.deck.Count;
        Array.Copy(shoeCells, _unseen, _unseen.Length);
        var wilds = shoeWilds;
        for (var s = 0; s < 4; s++)
        {
            _handCount[s] = t.hand[s].Count;
            _melded[s] = t.alreadyMeld[s];
            _bought[s] = t.extraDrawn[s];
            _known[s].Clear();
            if (s != seat)
            {
                _known[s].AddRange(seenInto[s]);
            }

            for (var g = 0; g < 2; g++)
            {
                Count(t.meldZone[s, g], ref wilds);
            }
        }

        Count(t.hand[seat], ref wilds);
        Count(t.discard, ref wilds);
        for (var s = 0; s < 4; s++)
        {
            Count(_known[s], ref wilds);
        }

        UnseenWilds = wilds;
        var unseen = wilds;
        foreach (var n in _unseen)
        {
            unseen += n;
        }

        UnseenCount = unseen;
    }

    private void Count(IReadOnlyList<card> cards, ref int wilds)
    {
        for (var i = 0; i < cards.Count; i++)
        {
            var c = cards[i];
            if (c.isWildCard)
            {
                wilds--;
            }
            else
            {
                _unseen[HandShape.Cell(c.type, c.number)]--;
            }
        }
    }
}
