namespace Velmoran.RoomServer.Grains;

/// <summary>A shared table as grain storage keeps it: the seed, the seats, and the table's snapshot at the last turn's start.</summary>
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
}
