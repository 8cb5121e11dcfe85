namespace Velmoran.Game;

/// <summary>
/// The table controller of a shared table, the one the room service runs for the people of a shared
/// room (<see cref="SharedGame"/>): the rules, states, piles and computer seats of every table, with
/// the numbers of <see cref="TableKind.Shared"/>. People other than seat 0's play their seats through
/// messages (<see cref="TableController.SeatSharedHuman"/>).
/// </summary>
public sealed class SharedTableController : TableController
{
    public override TableKind Kind => TableKind.Shared;
}
