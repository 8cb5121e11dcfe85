namespace Velmoran.RoomServer.Grains;

/// <summary>
/// A shared table as grain storage keeps it: the seed, the seats, the table's snapshot at the last
/// turn's start (with the frame it was taken at and how many log entries it holds), and the log of
/// every change the people made, written at the tick after each. A server that takes the table up
/// applies the snapshot and makes the entries after it again, so it loses at most the last tick's moves.
/// </summary>
[GenerateSerializer]
public sealed class TableStore
{
    [Id(0)] public ulong Seed { get; set; }

    [Id(1)] public string[] Names { get; set; } = ["", "", "", ""];

    [Id(2)] public string[] Tickets { get; set; } = ["", "", "", ""];

    [Id(3)] public int[] Kinds { get; set; } = [2, 2, 2, 2];

    [Id(4)] public bool Started { get; set; }

    [Id(5)] public byte[] Snapshot { get; set; } = [];

    [Id(6)] public long Version { get; set; }

    /// <summary>The seats people played when the game began.</summary>
    [Id(7)] public bool[] People { get; set; } = [false, false, false, false];

    [Id(8)] public long SnapshotFrame { get; set; }

    [Id(9)] public int SnapshotEntries { get; set; }

    [Id(10)] public List<TableEntry> Entries { get; set; } = [];

    [Id(11)] public bool Over { get; set; }
}

/// <summary>
/// One change of a shared game, as <see cref="Velmoran.Game.SharedGameEntry"/> holds it, with the id of
/// the move that made it and the reason it was refused (a layoff tried and taken back), so a table taken
/// up answers a repeat of it as the first table would have.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record TableEntry(
    [property: Id(0)] long Frame,
    [property: Id(1)] int Seat,
    [property: Id(2)] string Kind,
    [property: Id(3)] int Card,
    [property: Id(4)] int Target,
    [property: Id(5)] bool AtFront,
    [property: Id(6)] string MoveId = "",
    [property: Id(7)] string Refused = "");
