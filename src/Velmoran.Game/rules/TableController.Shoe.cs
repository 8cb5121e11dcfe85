using System.Numerics;
using Velmoran.Engine;

namespace Velmoran.Game;

// The shoe, the piles and every operation that moves a card from one pile to another. This file is
// the one writer of the piles: every move of a card goes through MoveCard, MoveWithinHand or MoveAll
// below, each of which raises CardMoved once per card moved; the card sound plays where a move makes
// one (draws, discards, melds and the human player's layoffs; not the gathering, the refill of the
// deck, a rearranged hand or a computer seat's layoff).
public abstract partial class TableController
{
    protected TableController()
    {
        deck = new Pile(this, PileKind.Deck);
        discard = new Pile(this, PileKind.Discard);
        hand = new SeatHands(this);
        meldZone = new MeldZones(this);
    }

    /// <summary>The draw pile; its top is the last card.</summary>
    public Pile deck { get; }

    /// <summary>The discard pile; its top is the last card.</summary>
    public Pile discard { get; }

    /// <summary>The four hands, by seat.</summary>
    public SeatHands hand { get; }

    /// <summary>The meld piles, by seat and contract group.</summary>
    public MeldZones meldZone { get; }

    /// <summary>
    /// Raised after every move of a card, once per card: the card, the pile it left, the pile it lies in
    /// now and its index there. A shuffle reorders the deck in place and is no move; the cards of a
    /// gathering or a refill, moved as one, are raised in order once they all lie in their new pile.
    /// </summary>
    public event Action<PileMove>? CardMoved;

    /// <summary>The card container: parent of every card object.</summary>
    public ScreenObject Game = null!;

    // Card pictures: index 0 holds the ace, index n - 1 rank n.
    public Picture[] heart = [];
    public Picture[] spade = [];
    public Picture[] diamond = [];
    public Picture[] clubs = [];
    public Picture joker = null!;
    public Picture cardBack = null!;

    /// <summary>Plays the card sound of every pile move; none on a silent table.</summary>
    public GameSound? gameSound;

    private readonly List<card> _shoe = [];
    private card[] _shuffleCopy = [];
    private int[] _reorderMark = [];
    private int _reorderStamp;

    /// <summary>Every card object of the table, in creation order.</summary>
    public IReadOnlyList<card> Shoe => _shoe;

    /// <summary>Creates one card object and puts it on the draw pile.</summary>
    public void createCard(int type, int number)
    {
        var obj = MakeCardObject();
        obj.LocalScale = new Vector3(1, 1, 1);
        obj.LocalPosition = new Vector3(EXILE, 0, 0);
        obj.PlacedByLayout = true;
        var c = obj.AddComponent<card>();
        c.Id = _shoe.Count;
        c.Table = this;
        c.number = number;
        c.type = type;

        Picture picture;
        if (type == -1)
        {
            picture = joker;
            c.value = 20;
            c.isWildCard = true;
        }
        else
        {
            picture = getSprite(type, number);
            if (number == 2)
            {
                c.value = 20;
                c.isWildCard = true;
            }
        }

        // The image, button and box are made when first asked for (a window, a hit test); a headless game never does.
        c.MakePartsOnDemand(picture);
        c.cardSprite = picture;
        deck.Add(c);
        c.NameInShoe(picture);

        if (number is >= 3 and <= 10)
        {
            c.value = number;
        }
        else if (number is >= 11 and <= 13)
        {
            c.value = 10;
        }
        else if (number == 14)
        {
            // The ace is created as 14 and reads rank 1 from then on.
            c.number = 1;
            c.value = 15;
        }

        _shoe.Add(c);
    }

    /// <summary>The face picture of a card that is not a joker.</summary>
    public Picture getSprite(int type, int number)
    {
        var pictures = type switch
        {
            1 => heart,
            2 => spade,
            3 => diamond,
            4 => clubs,
            _ => null,
        };
        if (pictures is null)
        {
            return heart[0];
        }

        return number == 14 ? pictures[0] : pictures[number - 1];
    }

    /// <summary>Gathers every card back into the draw pile, keeping each pile's order, and resets the cards.</summary>
    public void addAllCardInDeck()
    {
        MoveAll(discard, deck);
        for (var seat = 0; seat < Seats; seat++)
        {
            MoveAll(hand[seat], deck);
            for (var g = 0; g < 2; g++)
            {
                MoveAll(meldZone[seat, g], deck);
            }
        }

        var parked = new Vector3(EXILE, 0, 0);
        var half = new Vector3(0.5f, 0.5f, 0.5f);
        foreach (var c in deck)
        {
            c.resetCardProperties();
            var obj = c.GameObject;
            obj.LocalPosition = parked;
            obj.LocalScale = half;
            obj.LocalEulerAngles = Vector3.Zero;
        }
    }

    /// <summary>
    /// Shuffles a pile in place: 20000 times a uniformly chosen card is taken out and put on the
    /// bottom (index 0). A pile of one card or none stays as it is.
    /// </summary>
    public void shuffle(Pile pile)
    {
        var n = pile.Count;
        if (n <= 1 || pile.Owner != this)
        {
            return;
        }

        if (_shuffleCopy.Length < n)
        {
            _shuffleCopy = new card[n];
        }

        var cards = pile.Writable;
        cards.CopyTo(_shuffleCopy);
        var order = PileShuffle.Order(n, Random, 20000);
        for (var p = 0; p < n; p++)
        {
            cards[p] = _shuffleCopy[order[p]];
        }
    }

    /// <summary>Turns the whole discard pile into a new, shuffled draw pile and turns one card up.</summary>
    public void reShuffleDiscard() => RefillDeckFromDiscard(shuffled: true);

    /// <summary>Moves the top card of <paramref name="pile"/> into a hand, face up for seat 0, face down for the others.</summary>
    public void sendToHandFrom(Pile pile, int handIndex)
    {
        if (pile.Count == 0 || pile.Owner != this)
        {
            return;
        }

        var c = pile[^1];
        if (handIndex == HumanSeat)
        {
            c.SetPlayerCard();
        }
        else
        {
            c.SetOpponentCard(cardBack);
        }

        MoveCard(c, pile, pile.Count - 1, hand[handIndex], hand[handIndex].Count, sound: true);
    }

    /// <summary>Draws from the deck into a hand of 18 cards or fewer; -10 when the deck is empty, else 0.</summary>
    public int sendToHandFromDeck(int handIndex) => DrawInto(deck, handIndex);

    /// <summary>Draws the top discard into a hand of 18 cards or fewer; -10 when the discard pile is empty, else 0.</summary>
    public int sendToHandFromDiscard(int handIndex) => DrawInto(discard, handIndex);

    /// <summary>Discards a card of a hand. A card that is not in that hand moves nowhere.</summary>
    public void sendThisCardToDiscard(card c, int handIndex) => sendThisCardFromTO(c, hand[handIndex], discard);

    /// <summary>Moves a card from one pile to the end of another. A card that is not in <paramref name="from"/> moves nowhere.</summary>
    public void sendThisCardFromTO(card c, Pile from, Pile to) => MoveCard(c, from, from.IndexOf(c), to, to.Count, sound: true);

    /// <summary>Moves a card from a pile to the front (index 0) of a meld pile.</summary>
    public void appendToMeldZoneLeft(card c, Pile from, Pile meldZone) => MoveCard(c, from, from.IndexOf(c), meldZone, 0, sound: true);

    /// <summary>Moves a card from a pile to the back of a meld pile.</summary>
    public void appendToMeldZoneRight(card c, Pile from, Pile meldZone) => sendThisCardFromTO(c, from, meldZone);

    /// <summary>The pile of this table that holds the card, or null.</summary>
    public Pile? PileOf(card c)
    {
        if (deck.Contains(c))
        {
            return deck;
        }

        if (discard.Contains(c))
        {
            return discard;
        }

        for (var seat = 0; seat < Seats; seat++)
        {
            if (hand[seat].Contains(c))
            {
                return hand[seat];
            }

            for (var g = 0; g < 2; g++)
            {
                if (meldZone[seat, g].Contains(c))
                {
                    return meldZone[seat, g];
                }
            }
        }

        return null;
    }

    /// <summary>A copy of the pile ordered by suit, then rank, keeping the order of equal cards.</summary>
    public List<card> SortCards(IReadOnlyList<card> userHand) => [.. userHand.OrderBy(c => c.type).ThenBy(c => c.number)];

    /// <summary>How many cards of a seat's hand have exactly this rank (wild cards only under their own rank).</summary>
    public int simpleCardValueCount(int currentPlayer, int number)
    {
        var count = 0;
        foreach (var c in hand[currentPlayer].AsSpan())
        {
            if (c.number == number)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>Builds the shoe: every deck copy suit by suit and rank by rank, then the jokers.</summary>
    protected void BuildShoe()
    {
        // The deck and the discard pile can each come to hold nearly the whole shoe.
        _shoe.EnsureCapacity(_shoe.Count + Kind.ShoeSize);
        deck.EnsureCapacity(deck.Count + Kind.ShoeSize);
        discard.EnsureCapacity(Kind.ShoeSize);
        Game.EnsureChildCapacity(Game.Children.Count + Kind.ShoeSize);
        for (var copy = 0; copy < Kind.DeckCopies; copy++)
        {
            for (var type = 1; type <= 4; type++)
            {
                for (var rank = 2; rank <= 14; rank++)
                {
                    createCard(type, rank);
                }
            }
        }

        for (var j = 0; j < Kind.Jokers; j++)
        {
            createCard(-1, -1);
        }
    }

    /// <summary>A new, bare card object under the card container; the networked table makes it through the room service.</summary>
    protected virtual ScreenObject MakeCardObject() => Scene.CreateObject("Card", Game);

    /// <summary>
    /// The one refill of the draw pile: the whole discard pile, bottom card first, goes under the deck's
    /// end, shuffled or not, and the deck's first card is turned up as the single discard. With nothing to
    /// refill from, the piles stay as they are.
    /// </summary>
    protected void RefillDeckFromDiscard(bool shuffled)
    {
        MoveAll(discard, deck);
        if (shuffled)
        {
            shuffle(deck);
        }

        if (deck.Count > 0)
        {
            MoveCard(deck[0], deck, 0, discard, discard.Count, sound: false);
        }
    }

    /// <summary>
    /// Moves the card at <paramref name="fromIndex"/> of one pile to <paramref name="toIndex"/> of
    /// another pile of this table; it leaves the meld selection as it goes. Anything else (a card not
    /// at that index, a pile of another table, an index past the end) moves nothing.
    /// </summary>
    protected void MoveCard(card c, Pile from, int fromIndex, Pile to, int toIndex, bool sound)
    {
        if (from.Owner != this || to.Owner != this || from == to
            || (uint)fromIndex >= (uint)from.Count || !ReferenceEquals(from[fromIndex], c) || (uint)toIndex > (uint)to.Count)
        {
            return;
        }

        from.RemoveAt(fromIndex);
        c.potentialMeld = false;
        to.Insert(toIndex, c);
        CardMoved?.Invoke(new PileMove(c, from, to, toIndex));
        if (sound)
        {
            PlayCardSound();
        }
    }

    /// <summary>Moves a card of a seat's hand to another place in it, silently; false when the card is not there or the place is past the end.</summary>
    protected bool MoveWithinHand(int seat, card c, int index)
    {
        var pile = hand[seat];
        var at = pile.IndexOf(c);
        if (at < 0 || (uint)index >= (uint)pile.Count)
        {
            return false;
        }

        if (at != index)
        {
            pile.RemoveAt(at);
            pile.Insert(index, c);
            CardMoved?.Invoke(new PileMove(c, pile, pile, index));
        }

        return true;
    }

    /// <summary>
    /// Puts a seat's hand in this order, which must hold the hand's cards once each; any other row
    /// changes nothing. Every card that changes its place is one move, raised once the hand is in its
    /// new order.
    /// </summary>
    protected void ArrangeHand(int seat, ReadOnlySpan<card> order)
    {
        var pile = hand[seat];
        var cards = pile.Writable;
        if (order.Length != cards.Length || !IsReorderOf(cards, order))
        {
            return;
        }

        var first = -1;
        var last = -1;
        for (var k = 0; k < order.Length; k++)
        {
            if (!ReferenceEquals(cards[k], order[k]))
            {
                cards[k] = order[k];
                first = first < 0 ? k : first;
                last = k;
            }
        }

        if (first >= 0 && CardMoved is { } raise)
        {
            for (var k = first; k <= last; k++)
            {
                raise(new PileMove(pile[k], pile, pile, k));
            }
        }
    }

    /// <summary>Whether the row holds the pile's cards, each exactly once: the pile's cards are marked, and each card of the row must find its mark and take it away.</summary>
    private bool IsReorderOf(ReadOnlySpan<card> pile, ReadOnlySpan<card> order)
    {
        if (_reorderMark.Length != _shoe.Count || _reorderStamp > int.MaxValue - 2)
        {
            _reorderMark = new int[_shoe.Count];
            _reorderStamp = 0;
        }

        var inPile = _reorderStamp += 2;
        foreach (var c in pile)
        {
            _reorderMark[c.Id] = inPile;
        }

        foreach (var c in order)
        {
            if (c.Table != this || (uint)c.Id >= (uint)_reorderMark.Length || _reorderMark[c.Id] != inPile)
            {
                return false;
            }

            _reorderMark[c.Id] = inPile + 1;
        }

        return true;
    }

    /// <summary>Moves every card of one pile, first card first, to the end of another, silently.</summary>
    private void MoveAll(Pile from, Pile to)
    {
        var n = from.Count;
        if (n == 0 || from == to)
        {
            return;
        }

        var start = to.Count;
        to.AddRange(from.AsSpan());
        from.Clear();
        var moved = to.AsSpan()[start..];
        foreach (var c in moved)
        {
            c.potentialMeld = false;
        }

        if (CardMoved is { } raise)
        {
            for (var i = 0; i < moved.Length; i++)
            {
                raise(new PileMove(to[start + i], from, to, start + i));
            }
        }
    }

    private int DrawInto(Pile pile, int handIndex)
    {
        if (pile.Count == 0)
        {
            return EMPTYPILEERROR;
        }

        if (hand[handIndex].Count <= 18)
        {
            sendToHandFrom(pile, handIndex);
        }

        return 0;
    }

    private void PlayCardSound() => gameSound?.play(0);
}
