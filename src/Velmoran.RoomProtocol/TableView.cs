using MessagePack;
using Orleans;

namespace Velmoran.RoomProtocol;

/// <summary>A card whose face a seat may see: its id in the shoe and its code ("7H", "JK").</summary>
[MessagePackObject, GenerateSerializer, Immutable]
public sealed record TableCard(
    [property: Key(0)][Id(0)] int Id,
    [property: Key(1)][Id(1)] string Code);

/// <summary>Who plays a seat of a shared table.</summary>
public enum SeatKind
{
    /// <summary>A person whose device is connected.</summary>
    Person = 0,

    /// <summary>A person whose connection dropped: the seat is held for a while, its timer acting for it.</summary>
    Held = 1,

    /// <summary>The computer.</summary>
    Computer = 2,
}

/// <summary>
/// What one seat may see of a shared table: its own hand's faces, what lies face up (the discard pile
/// and the melds), and only counts of the other hands and the deck. Every view carries the table's
/// version; a device keeps the newest it has had. <see cref="Seat"/> is -1 for a watcher.
/// <see cref="ShoeSize"/> is the number of cards in play: the counts and the cards shown always add up
/// to it, and every card's id lies below it.
/// </summary>
[MessagePackObject, GenerateSerializer, Immutable]
public sealed record TableView(
    [property: Key(0)][Id(0)] string Table,
    [property: Key(1)][Id(1)] long Version,
    [property: Key(2)][Id(2)] int Seat,
    [property: Key(3)][Id(3)] int State,
    [property: Key(4)][Id(4)] int CurrentPlayer,
    [property: Key(5)][Id(5)] int AskedSeat,
    [property: Key(6)][Id(6)] int Contract,
    [property: Key(7)][Id(7)] string[] Names,
    [property: Key(8)][Id(8)] int[] Points,
    [property: Key(9)][Id(9)] bool[] Melded,
    [property: Key(10)][Id(10)] int[] HandCounts,
    [property: Key(11)][Id(11)] SeatKind[] Seats,
    [property: Key(12)][Id(12)] TableCard[] Hand,
    [property: Key(13)][Id(13)] int[] Selected,
    [property: Key(14)][Id(14)] TableCard[] Discard,
    [property: Key(15)][Id(15)] TableCard[][] Melds,
    [property: Key(16)][Id(16)] int DeckCount,
    [property: Key(17)][Id(17)] float TimeLeft,
    [property: Key(18)][Id(18)] bool GameOver,
    [property: Key(19)][Id(19)] int ShoeSize = 0);
