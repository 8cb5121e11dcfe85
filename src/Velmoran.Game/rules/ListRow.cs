namespace Velmoran.Game;

/// <summary>A list of cards as a row.</summary>
public readonly struct ListRow(IReadOnlyList<card> cards) : ICardRow
{
    public int Count => cards.Count;

    public card this[int index] => cards[index];
}
