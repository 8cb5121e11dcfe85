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
        _round++;
        var count = 0;
        string? problem = null;
        void Visit(List<card> pile, string name)
        {
            foreach (var c in pile)
            {
                count++;
                if (_seen[c.Id] == _round)
                {
                    problem ??= $"card {c} (#{c.Id}) lies in more than one pile (again in {name})";
                }

                _seen[c.Id] = _round;
            }
        }

        Visit(table.deck, "deck");
        Visit(table.discard, "discard");
        for (var seat = 0; seat < 4; seat++)
        {
            Visit(table.hand[seat], $"hand {seat}");
            if (table.hand[seat].Count > 19)
            {
                problem ??= $"hand {seat} holds {table.hand[seat].Count} cards";
            }

            for (var g = 0; g < 2; g++)
            {
                Visit(table.meldZone[seat, g], $"meld {seat}/{g}");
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

    private static string Describe(List<card> pile) => string.Join(' ', pile.Select(c => c.ToString()));
}
