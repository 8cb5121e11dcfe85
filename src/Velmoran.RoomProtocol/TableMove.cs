using MessagePack;
using Orleans;

namespace Velmoran.RoomProtocol;

/// <summary>What a player does at a shared table.</summary>
public enum TableMoveKind
{
    DrawFromDeck = 1,
    TakeDiscard = 2,
    Buy = 3,
    Pass = 4,

    /// <summary>The Meld action: enters meld mode, or lays the selection down.</summary>
    Meld = 5,

    /// <summary>Selects a card for the meld, or takes it out of the selection.</summary>
    Select = 6,
    Discard = 7,

    /// <summary>Lays a card off at one end of a meld: <see cref="TableMove.Target"/> is the meld's seat times 2 plus its group.</summary>
    LayOff = 8,

    /// <summary>Ends laying off.</summary>
    Done = 9,

    /// <summary>Moves a card of the hand to the place <see cref="TableMove.Target"/> in it.</summary>
    Rearrange = 10,
}

/// <summary>
/// One move of a player at a shared table. <see cref="MoveId"/> is the device's own, unique for the
/// seat: a move whose id the table has seen is answered again and not applied twice.
/// <see cref="SeenVersion"/> is the newest table version the device knew of when it made the move: a
/// move made before the table's last change of state or turn came too late and is refused, so it never
/// lands in a later turn or offer (0: not known, not checked; rearranging a hand is never late).
/// </summary>
[MessagePackObject, GenerateSerializer, Immutable]
public sealed record TableMove(
    [property: Key(0)][Id(0)] string MoveId,
    [property: Key(1)][Id(1)] TableMoveKind Kind,
    [property: Key(2)][Id(2)] int CardId = -1,
    [property: Key(3)][Id(3)] int Target = 0,
    [property: Key(4)][Id(4)] bool AtFront = false,
    [property: Key(5)][Id(5)] long SeenVersion = 0);

/// <summary>The table's answer to a move: applied, a repeat of one seen before, or refused with the reason.</summary>
[MessagePackObject, GenerateSerializer, Immutable]
public sealed record TableMoveReply(
    [property: Key(0)][Id(0)] string MoveId,
    [property: Key(1)][Id(1)] bool Applied,
    [property: Key(2)][Id(2)] bool Repeated,
    [property: Key(3)][Id(3)] string Reason,
    [property: Key(4)][Id(4)] long Version);
