using Velmoran.Game;
using Velmoran.RoomProtocol;

namespace Velmoran.RoomServer.Grains;

/// <summary>
/// Builds a shared table's views: what every seat sees alike (the names, scores, counts, the discard
/// pile and the melds) once per version, then each seat's own hand on a copy of it. Each card's face
/// is made once for the table and shared by every view that shows it.
/// </summary>
internal sealed class TableViews
{
    private TableCard[] _faces = [];
    private TableView? _common;

    /// <summary>The version the shared part was built for (-1: none yet).</summary>
    public long Version { get; private set; } = -1;

    /// <summary>Builds what every seat sees of the table at this version; a watcher's view is this alone.</summary>
    public void Begin(TableController t, string table, long version, TableSeat[] seats)
    {
        var names = new string[4];
        var counts = new int[4];
        var melds = new TableCard[8][];
        for (var s = 0; s < 4; s++)
        {
            names[s] = t.playerName[s] ?? seats[s].Name;
            counts[s] = t.hand[s].Count;
            melds[2 * s] = Faces(t.meldZone[s, 0]);
            melds[(2 * s) + 1] = Faces(t.meldZone[s, 1]);
        }

        _common = new TableView(
            table,
            version,
            -1,
            t.STATE,
            t.currentPlayer,
            t.STATE == TableController.ASKFOREXTRA ? t.AskedSeat : -1,
            t.currentMeldTask,
            names,
            [.. t.points],
            [.. t.alreadyMeld],
            counts,
            [.. seats.Select(s => s.Kind)],
            [],
            [],
            Faces(t.discard),
            melds,
            t.deck.Count,
            t.availableTime,
            t.STATE == TableController.GAMEEND,
            t.Kind.ShoeSize);
        Version = version;
    }

    /// <summary>What <paramref name="seat"/> may see at the version begun (-1: a watcher, who sees no hand).</summary>
    public TableView For(TableController t, int seat)
    {
        var common = _common ?? throw new InvalidOperationException("No view has been begun.");
        if (seat < 0)
        {
            return common;
        }

        var own = t.hand[seat];
        var selected = 0;
        foreach (var c in own)
        {
            selected += c.potentialMeld ? 1 : 0;
        }

        var ids = new int[selected];
        var i = 0;
        foreach (var c in own)
        {
            if (c.potentialMeld)
            {
                ids[i++] = c.Id;
            }
        }

        return common with { Seat = seat, Hand = Faces(own), Selected = ids };
    }

    private TableCard[] Faces(IReadOnlyList<card> pile)
    {
        if (pile.Count == 0)
        {
            return [];
        }

        var faces = new TableCard[pile.Count];
        for (var i = 0; i < faces.Length; i++)
        {
            faces[i] = Face(pile[i]);
        }

        return faces;
    }

    private TableCard Face(card c)
    {
        if (c.Id >= _faces.Length)
        {
            Array.Resize(ref _faces, Math.Max(c.Id + 1, 2 * _faces.Length));
        }

        // A card's id and face never change for the table's life.
        return _faces[c.Id] ??= new TableCard(c.Id, CardCodes.Describe(c));
    }
}
