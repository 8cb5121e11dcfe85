namespace Velmoran.Game;

/// <summary>One move of a card: the pile it left, the pile it lies in now and its index there (both piles are the same one when a hand is rearranged).</summary>
public readonly record struct PileMove(card Card, Pile From, Pile To, int Index);
