using System.Globalization;

namespace Velmoran.Game;

/// <summary>A contract in words, from its row of <c>meldPattern</c>: "two sets of 3", "a set of 4 and a run of 4".</summary>
public static class ContractText
{
    public static string Of(int[,] pattern, int contract)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        var (kind0, length0) = (pattern[contract, 0], pattern[contract, 1]);
        var (kind1, length1) = (pattern[contract, 2], pattern[contract, 3]);
        return kind0 == kind1 && length0 == length1
            ? "two " + Kind(kind0) + "s of " + Number(length0)
            : "a " + Kind(kind0) + " of " + Number(length0) + " and a " + Kind(kind1) + " of " + Number(length1);
    }

    private static string Kind(int kind) => kind == TableController.RUN ? "run" : "set";

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
