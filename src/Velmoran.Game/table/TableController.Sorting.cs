namespace Velmoran.Game;

// Sorting a seat's hand, by rank or by suit, through the same rearranging move a drag makes.
public abstract partial class TableController
{
    private readonly List<card> _sorted = [];

    /// <summary>
    /// Puts the seat's hand in the order of <paramref name="order"/>, one rearranging move per card, while
    /// cards may be moved (states 1, 2, 4, 5 and 7). False, with nothing moved, otherwise.
    /// </summary>
    public bool SortHand(int seat, Comparison<card> order)
    {
        var row = hand[seat];
        if (row.Count == 0 || !canMoveCards())
        {
            return false;
        }

        _sorted.Clear();
        _sorted.AddRange(row);

        // An insertion sort, stable: cards that compare equal keep the order the player gave them.
        for (var i = 1; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            var j = i - 1;
            while (j >= 0 && order(_sorted[j], c) > 0)
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }

            _sorted[j + 1] = c;
        }

        for (var i = 0; i < _sorted.Count; i++)
        {
            if (row[i] != _sorted[i] && !RearrangeHand(seat, _sorted[i], i))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Why a sort of the human player's hand would do nothing now.</summary>
    public MoveAnswer CheckSort() =>
        canMoveCards() ? MoveAnswer.Allowed : STATE == MELDING ? Refusal.InMeldMode : Refusal.NotInPlay;
}
