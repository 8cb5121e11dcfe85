namespace Velmoran.Game;

/// <summary>A row of cards read by the set and run tests.</summary>
public interface ICardRow
{
    int Count { get; }

    card this[int index] { get; }
}
