namespace Velmoran.Game;

/// <summary>A pile read as if one more card lay at its front or its back; the pile itself is not touched.</summary>
public readonly struct ExtendedRow(List<card> pile, card extra, bool atFront) : ICardRow
{
    public int Count => pile.Count + 1;

    public card this[int index]
    {
        get
        {
            if (atFront)
            {
                return index == 0 ? extra : pile[index - 1];
            }

            return index == pile.Count ? extra : pile[index];
        }
    }
}
