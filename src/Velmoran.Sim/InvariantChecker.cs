using Velmoran.Game;

namespace Velmoran.Sim;

/// <summary>
/// Checks, between frames, what must always hold at a table: every card in exactly one pile, no hand
/// above 19 cards, every meld pile a valid group of its kind, and the melds of a seat laid down only
/// together and at full length.
/// </summary>
public sealed class InvariantChecker(TableController table)
{
    private readonly int[] _seen = new int[table.Kind.ShoeSize];
    private int _round;

    /// <summary>The first rule that does not hold, or null.</summary>
    public string? Check()
    {
        // Runs after every step of every checked game, so it allocates nothing unless a rule is broken.
        _round++;
        var count = 0;
        string? problem = null;
        Visit(table.deck, -1, -1, ref count, ref problem);
        Visit(table.discard, -2, -1, ref count, ref problem);
        for (var seat = 0; seat < 4; seat++)
        {
            Visit(table.hand[seat], seat, -1, ref count, ref problem);
            if (table.hand[seat].Count > 19)
            {
                problem ??= $"hand {seat} holds {table.hand[seat].Count} cards";
            }

            for (var g = 0; g < 2; g++)
            {
                Visit(table.meldZone[seat, g], seat, g, ref count, ref problem);
            }
        }

        if (problem is not null)
        {
            return problem;
        }

        if (count != table.Kind.ShoeSize)
        {
            return $"the piles hold {count} cards, not {table.Kind.ShoeSize}";
        }

        return CheckMelds();
    }

    // A pile is named by its seat and meld (-1 for a hand); seat -1 is the deck, -2 the discard pile.
    private void Visit(Pile pile, int seat, int meld, ref int count, ref string? problem)
    {
        foreach (var c in pile)
        {
            count++;
            if (_seen[c.Id] == _round)
            {
                problem ??= $"card {c} (#{c.Id}) lies in more than one pile (again in {PileName(seat, meld)})";
            }

            _seen[c.Id] = _round;
        }
    }

    private static string PileName(int seat, int meld) => seat switch
    {
        -1 => "deck",
        -2 => "discard",
        _ when meld < 0 => $"hand {seat}",
        _ => $"meld {seat}/{meld}",
    };

    private string? CheckMelds()
    {
        for (var seat = 0; seat < 4; seat++)
        {
            for (var g = 0; g < 2; g++)
            {
                var pile = table.meldZone[seat, g];
                if (!table.alreadyMeld[seat])
                {
                    if (pile.Count > 0 && table.STATE is not (TableController.HANDEND or TableController.GAMEEND))
                    {
                        return $"seat {seat} has not melded but meld {g} holds {Describe(pile)}";
                    }

                    continue;
                }

                if (pile.Count < table.GroupLength(g))
                {
                    return $"seat {seat}'s meld {g} holds {pile.Count} cards, fewer than the contract's {table.GroupLength(g)}";
                }

                if (!CardGroups.Passes(new ListRow(pile), table.GroupKind(g)))
                {
                    var kind = table.GroupKind(g) == TableController.SET ? "set" : "run";
                    return $"seat {seat}'s meld {g} is not a {kind}: {Describe(pile)}";
                }
            }
        }

        return null;
    }

    private static string Describe(Pile pile) => string.Join(' ', pile.Select(c => c.ToString()));
}
