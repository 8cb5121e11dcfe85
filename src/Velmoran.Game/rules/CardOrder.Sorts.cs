namespace Velmoran.Game;

public static partial class CardOrder
{
    /// <summary>Hand order by rank: natural cards by rank (an ace low), then by suit; wild cards last.</summary>
    public static int ByRank(card a, card b) => Compare(a, b, byRank: true);

    /// <summary>Hand order by suit: natural cards by suit, then by rank; wild cards last.</summary>
    public static int BySuit(card a, card b) => Compare(a, b, byRank: false);

    private static int Compare(card a, card b, bool byRank)
    {
        if (a.isWildCard != b.isWildCard)
        {
            return a.isWildCard ? 1 : -1;
        }

        var first = byRank ? a.number.CompareTo(b.number) : a.type.CompareTo(b.type);
        return first != 0 ? first : byRank ? a.type.CompareTo(b.type) : a.number.CompareTo(b.number);
    }
}
