using Velmoran.Game;

namespace Velmoran.Tutorial;

/// <summary>
/// Stacks the shuffled deck of the tour's first hand through the table's own pile moves, as the deal
/// turns its first card up and before the first round is dealt: seat 0 is dealt two sets of three and
/// cards to lay off on them, a queen lies turned up for it to buy, and the deck's next cards are what
/// the tour's purchase and draw bring.
/// </summary>
internal static class TourDeck
{
    /// <summary>Seat 0's deal, in the order it arrives: the two sets, four cards that fit them, one card to discard.</summary>
    public static readonly string[] SeatZeroDeal = ["7H", "7S", "7D", "QC", "QH", "QS", "7C", "QD", "7S", "5H"];

    /// <summary>The card turned up on the discard pile: a queen, which seat 0 buys.</summary>
    public const string TurnedUp = "QH";

    /// <summary>After the deal: the dealer's draw (any card), the purchase's penalty card, then seat 0's own draw.</summary>
    public static readonly string[] AfterDeal = ["", "7D", "QC"];

    public const int Rounds = 10;

    /// <summary>Stacks the deck of the next deal, once, as its first card is turned up.</summary>
    public static void StackNextDeal(TableController table)
    {
        var stacking = false;
        var done = false;
        table.CardMoved += move =>
        {
            if (done || stacking || table.STATE != TableController.DEALINGFIRSTHAND || move.To != table.discard || table.hand[0].Count > 0)
            {
                return;
            }

            stacking = true;
            Stack(table);
            done = true;
        };
    }

    private static void Stack(TableController table)
    {
        var deck = table.deck;
        var discard = table.discard;

        // Everything goes onto the discard pile, then back in the order wanted; the queen stays behind.
        while (deck.Count > 0)
        {
            table.sendThisCardFromTO(deck[^1], deck, discard);
        }

        var pool = discard.ToList();
        var taken = new HashSet<card>();
        card Take(string code)
        {
            var c = pool.First(c => !taken.Contains(c) && (code.Length == 0 || CardCodes.Code(c.type, c.number) == code)
                && (code.Length > 0 || !Wanted(c)));
            taken.Add(c);
            return c;
        }

        var queen = Take(TurnedUp);

        // Dealt from the top, seat 0 first in every round; the first card dealt is the deck's last.
        var top = new List<card>();
        for (var round = 0; round < Rounds; round++)
        {
            top.Add(Take(SeatZeroDeal[round]));
            for (var seat = 1; seat < 4; seat++)
            {
                top.Add(Take(""));
            }
        }

        top.AddRange(AfterDeal.Select(Take));
        var bottom = pool.Where(c => !taken.Contains(c)).ToList();
        foreach (var c in bottom)
        {
            table.sendThisCardFromTO(c, discard, deck);
        }

        for (var i = top.Count - 1; i >= 0; i--)
        {
            table.sendThisCardFromTO(top[i], discard, deck);
        }

        if (discard.Count != 1 || discard[0] != queen)
        {
            throw new InvalidOperationException("the tour's deck did not stack as planned");
        }
    }

    /// <summary>Sevens, queens and wild cards stay out of the other seats' hands, so no seat melds the tour's sets first.</summary>
    private static bool Wanted(card c) => c.number is 7 or 12 || c.isWildCard;
}
