namespace Velmoran.Game;

/// <summary>A card as the game's lines name it: "7 of hearts", "queen of spades", "joker".</summary>
public static class CardWords
{
    private static readonly string[] Ranks = ["", "ace", "2", "3", "4", "5", "6", "7", "8", "9", "10", "jack", "queen", "king"];
    private static readonly string[] Suits = ["", "hearts", "spades", "diamonds", "clubs"];

    public static string Name(card c) =>
        c.number is >= 1 and <= 13 && c.type is >= 1 and <= 4 ? Ranks[c.number] + " of " + Suits[c.type] : "joker";
}
