namespace Velmoran.Game;

/// <summary>The single-player table: the user in seat 0 against three computer seats.</summary>
public sealed class GameManager : TableController
{
    public override TableKind Kind => TableKind.SinglePlayer;
}
