namespace Velmoran.Game;

/// <summary>Short card codes such as "7H", "10S", "AC", "2D" and "JK", for messages, logs and fixtures.</summary>
public static class CardCodes
{
    private static readonly string[] RankCodes = ["?", "A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K"];
    private const string SuitCodes = "?HSDC";

    public static string Describe(card c) => Code(c.type, c.number);

    /// <summary>The code of a suit (1 to 4, or -1 for a joker) and a rank (1 to 13).</summary>
    public static string Code(int type, int number)
    {
        if (type == -1)
        {
            return "JK";
        }

        var rank = number is >= 1 and <= 13 ? RankCodes[number] : "?";
        var suit = type is >= 1 and <= 4 ? SuitCodes[type] : '?';
        return rank + suit;
    }

    /// <summary>Reads a code back into suit and rank; false when the code is not a card.</summary>
    public static bool TryParse(string code, out int type, out int number)
    {
        type = 0;
        number = 0;
        if (code == "JK")
        {
            type = -1;
            number = -1;
            return true;
        }

        if (code.Length < 2)
        {
            return false;
        }

        type = SuitCodes.IndexOf(code[^1], StringComparison.Ordinal);
        number = Array.IndexOf(RankCodes, code[..^1]);
        return type >= 1 && number >= 1;
    }
}
