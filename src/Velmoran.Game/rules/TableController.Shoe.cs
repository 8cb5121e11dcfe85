using System.Numerics;
using Velmoran.Engine;

namespace Velmoran.Game;

// The shoe, the piles and every operation that moves a card from one pile to another.
public abstract partial class TableController
{
    /// <summary>The draw pile; its top is the last card.</summary>
    public List<card> deck = [];

    /// <summary>The discard pile; its top is the last card.</summary>
    public List<card> discard = [];

    /// <summary>The four hands, by seat.</summary>
    public List<card>[] hand = NewHands();

    /// <summary>The meld piles, by seat and contract group.</summary>
    public List<card>[,] meldZone = NewMeldZones();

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

    /// <summary>Every card object of the table, in creation order.</summary>
    public IReadOnlyList<card> Shoe => _shoe;

    /// <summary>Creates one card object and puts it on the draw pile.</summary>
    public void createCard(int type, int number)
    {
        var obj = Scene.CreateObject("Card", Game);
        obj.LocalScale = new Vector3(1, 1, 1);
        obj.LocalPosition = new Vector3(EXILE, 0, 0);
        var image = obj.AddComponent<Image>();
        obj.AddComponent<Button>();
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

        image.sprite = picture;
        c.cardImage = image;
        c.cardSprite = picture;
        deck.Add(c);
        obj.Name = "Card-" + picture.Name;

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
        OnCardCreated(c);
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
        deck.AddRange(discard);
        discard.Clear();
        for (var seat = 0; seat < 4; seat++)
        {
            deck.AddRange(hand[seat]);
            hand[seat].Clear();
            for (var g = 0; g < 2; g++)
            {
                deck.AddRange(meldZone[seat, g]);
                meldZone[seat, g].Clear();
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
    public void shuffle(List<card> pile)
    {
        var n = pile.Count;
        if (n <= 1)
        {
            return;
        }

        if (_shuffleCopy.Length < n)
        {
            _shuffleCopy = new card[n];
        }

        pile.CopyTo(_shuffleCopy);
        var order = PileShuffle.Order(n, Random, 20000);
        for (var p = 0; p < n; p++)
        {
            pile[p] = _shuffleCopy[order[p]];
        }
    }

    /// <summary>Turns the whole discard pile into a new, shuffled draw pile and turns one card up.</summary>
    public void reShuffleDiscard() => RefillDeckFromDiscard(shuffled: true);

    /// <summary>Moves the top card of <paramref name="pile"/> into a hand, face up for seat 0, face down for the others.</summary>
    public void sendToHandFrom(List<card> pile, int handIndex)
    {
        if (pile.Count == 0)
        {
            return;
        }

        var c = pile[^1];
        pile.RemoveAt(pile.Count - 1);
        c.potentialMeld = false;
        hand[handIndex].Add(c);
        if (handIndex == 0)
        {
            c.SetPlayerCard();
        }
        else
        {
            c.SetOpponentCard(cardBack);
        }

        PlayCardSound();
    }

    /// <summary>Draws from the deck into a hand of 18 cards or fewer; -10 when the deck is empty, else 0.</summary>
    public int sendToHandFromDeck(int handIndex) => DrawInto(deck, handIndex);

    /// <summary>Draws the top discard into a hand of 18 cards or fewer; -10 when the discard pile is empty, else 0.</summary>
    public int sendToHandFromDiscard(int handIndex) => DrawInto(discard, handIndex);

    /// <summary>Discards a card of a hand. A card that is not in that hand moves nowhere.</summary>
    public void sendThisCardToDiscard(card c, int handIndex) => sendThisCardFromTO(c, hand[handIndex], discard);

    /// <summary>Moves a card from one pile to the end of another. A card that is not in <paramref name="from"/> moves nowhere.</summary>
    public void sendThisCardFromTO(card c, List<card> from, List<card> to)
    {
        if (!from.Remove(c))
        {
            return;
        }

        // A card that leaves a pile leaves the meld selection with it.
        c.potentialMeld = false;
        to.Add(c);
        PlayCardSound();
    }

    /// <summary>Moves a card from a pile to the front (index 0) of a meld pile.</summary>
    public void appendToMeldZoneLeft(card c, List<card> from, List<card> meldZone)
    {
        if (!from.Remove(c))
        {
            return;
        }

        c.potentialMeld = false;
        meldZone.Insert(0, c);
        PlayCardSound();
    }

    /// <summary>Moves a card from a pile to the back of a meld pile.</summary>
    public void appendToMeldZoneRight(card c, List<card> from, List<card> meldZone) => sendThisCardFromTO(c, from, meldZone);

    /// <summary>A copy of the pile ordered by suit, then rank, keeping the order of equal cards.</summary>
    public List<card> SortCards(List<card> userHand) => [.. userHand.OrderBy(c => c.type).ThenBy(c => c.number)];

    /// <summary>How many cards of a seat's hand have exactly this rank (wild cards only under their own rank).</summary>
    public int simpleCardValueCount(int currentPlayer, int number)
    {
        var count = 0;
        foreach (var c in hand[currentPlayer])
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

    /// <summary>Called for every card object the table creates; the networked table gives it a network identity.</summary>
    protected virtual void OnCardCreated(card c)
    {
    }

    private static List<card>[] NewHands() => [[], [], [], []];

    private static List<card>[,] NewMeldZones()
    {
        var zones = new List<card>[4, 2];
        for (var seat = 0; seat < 4; seat++)
        {
            zones[seat, 0] = [];
            zones[seat, 1] = [];
        }

        return zones;
    }

    /// <summary>
    /// The one refill of the draw pile: the whole discard pile, bottom card first, goes under the deck's
    /// end, shuffled or not, and the deck's first card is turned up as the single discard. With nothing to
    /// refill from, the piles stay as they are.
    /// </summary>
    protected void RefillDeckFromDiscard(bool shuffled)
    {
        deck.AddRange(discard);
        discard.Clear();
        if (shuffled)
        {
            shuffle(deck);
        }

        if (deck.Count > 0)
        {
            discard.Add(deck[0]);
            deck.RemoveAt(0);
        }
    }

    private int DrawInto(List<card> pile, int handIndex)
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
