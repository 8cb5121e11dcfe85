/*
 * Turns a TableSnapshot into one byte array and back. Write lays down the mark, the version, the
 * fields in a fixed order and a checksum; TryRead works from the outside in, testing the row's
 * version, the length and mark and the checksum before ReadBody parses fields and Check tests the
 * rules that span them. The bytes carry no field names, so the order of calls in Write and
 * ReadBody is the format: a field added, moved or retyped in one must change in the other, and
 * Version with them. Nothing is kept between calls.
 */
using System.Text;
using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// The one writer and reader of <see cref="TableSnapshot"/> bytes: a small binary layout behind a mark
/// and a format version, closed by a checksum of everything before it. A reader takes only what it can
/// trust: the right version, the whole length, the checksum, and a table that holds together (every card
/// of the shoe in exactly one pile, seats and states that exist, delayed calls the table makes).
/// </summary>
public static class TableSnapshotFormat
{
    /// <summary>The version of the layout written here; a saved game of another version is not read.</summary>
    public const int Version = 1;

    /// <summary>
    /// Written raw, without a length before it, so TryRead can compare it before parsing anything.
    /// </summary>
    private static readonly byte[] Mark = "VRSG"u8.ToArray();

    /// <summary>The delayed calls a table makes; a snapshot naming any other is not read.</summary>
    public static readonly IReadOnlySet<string> DelayedCalls = new HashSet<string>(StringComparer.Ordinal)
    {
        nameof(TableController.dealInitialHandStep), nameof(TableController.hideInfo), nameof(TableController.drawFromRandomZone),
        nameof(TableController.findMeldCards), nameof(TableController.discardRandomCard), nameof(TableController.checkForPossibleLayOff),
        nameof(TableController.answerExtra), nameof(TableController.starNextHand), nameof(TableController.endGame),
    };

    /// <summary>
    /// Check looks STATE up here, while Write does not: a state added to TableController must be
    /// listed too, or snapshots taken in it are written but refused on reading.
    /// </summary>
    private static readonly int[] KnownStates =
    [
        TableController.DEFAULT, TableController.GETNAMES, TableController.DEALINGFIRSTHAND, TableController.WAITFORCARDDRAW,
        TableController.WAITFORMELDORDISCARD, TableController.MELDING, TableController.WAITFORDISCARD, TableController.LAYOFF,
        TableController.HANDEND, TableController.ASKFOREXTRA, TableController.GAMEEND,
    ];

    /// <summary>
    /// Checks nothing itself. Seat arrays go out without a length, so each must have exactly the
    /// size the reader expects, or all later fields shift.
    /// </summary>
    public static byte[] Write(TableSnapshot s)
    {
        using var buffer = new MemoryStream(1024);
        // Disposing the writer flushes it before the buffer is copied below; leaveOpen leaves the
        // stream to the outer using.
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Mark);
            w.Write(Version);
            w.Write(s.ShoeSize);
            w.Write(s.currentMeldTask);
            Ints(w, s.points);
            w.Write(s.dealerID);
            w.Write(s.currentPlayer);
            w.Write(s.STATE);
            Bools(w, s.alreadyMeld);
            Ints(w, s.extraDrawn);
            Bools(w, s.wantsExtra);
            w.Write(s.askStep);
            w.Write(s.timeCount120);
            w.Write(s.availableTime);
            w.Write(s.TimerStart);
            w.Write(s.TimerFrames);
            w.Write(s.TurnsThisHand);
            w.Write(s.addednames);
            w.Write(s.invertedZones);
            Strings(w, s.playerName);
            Strings(w, s.OpponentLabels);
            w.Write(s.Message);
            for (var seat = 0; seat < TableController.Seats; seat++)
            {
                w.Write(s.targetType[seat, 0]);
                w.Write(s.targetType[seat, 1]);
            }

            Pile(w, s.Deck);
            Pile(w, s.Discard);
            // The number of piles is not written: the reader takes one hand per seat and as many
            // melds as a new TableSnapshot has.
            foreach (var pile in s.Hands)
            {
                Pile(w, pile);
            }

            foreach (var pile in s.Melds)
            {
                Pile(w, pile);
            }

            w.Write(s.Cards.Length);
            w.Write(s.Cards);
            w.Write(s.PendingCalls.Count);
            foreach (var (name, left) in s.PendingCalls)
            {
                w.Write(name);
                w.Write(left);
            }

            // One byte tells whether a state follows, so this part takes 1 byte without a
            // generator state and 33 with one.
            w.Write(s.Random is not null);
            if (s.Random is { } r)
            {
                w.Write(r.S0);
                w.Write(r.S1);
                w.Write(r.S2);
                w.Write(r.S3);
            }
        }

        var body = buffer.ToArray();
        // The checksum fills the last eight bytes and covers the mark and version too.
        // BitConverter uses the machine's byte order both here and in TryRead.
        var result = new byte[body.Length + sizeof(ulong)];
        body.CopyTo(result, 0);
        BitConverter.TryWriteBytes(result.AsSpan(body.Length), Checksum(body));
        return result;
    }

    /// <summary>Reads a saved game; false with the reason in one short phrase when it cannot be trusted.</summary>
    public static bool TryRead(SavedGameRow row, TableController table, out TableSnapshot snapshot, out string problem)
    {
        var shoeSize = table.Kind.ShoeSize;
        // Set before the first return so that the out value is never null. After a false result it
        // may be empty or hold a table that Check refused, so callers use it only on true.
        snapshot = new TableSnapshot();
        if (row.Version != Version)
        {
            problem = $"it is of format version {row.Version}, this game reads version {Version}";
            return false;
        }

        var data = row.Data;
        // The length is tested first because the slices here and below need it: 4 bytes of mark, 4
        // of version and 8 of checksum make 16 the least.
        if (data.Length < Mark.Length + sizeof(int) + sizeof(ulong) || !data.AsSpan(0, Mark.Length).SequenceEqual(Mark))
        {
            problem = "it is not a saved game";
            return false;
        }

        // For 100 bytes of data the body is the first 92, and the stored checksum starts at index
        // 92.
        var body = data.AsSpan(0, data.Length - sizeof(ulong));
        if (BitConverter.ToUInt64(data, body.Length) != Checksum(body))
        {
            problem = "it is damaged (its checksum does not match)";
            return false;
        }

        try
        {
            // The stream ends where the body ends, so a field that runs too far throws instead of
            // reading checksum bytes as data.
            using var r = new BinaryReader(new MemoryStream(data, 0, body.Length, writable: false), Encoding.UTF8);
            snapshot = ReadBody(r, shoeSize);
            // Check returns null for a sound table, which becomes an empty phrase and so the true
            // result below.
            problem = Check(snapshot, shoeSize, table.meldPattern.GetLength(0)) ?? "";
            return problem.Length == 0;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or FormatException or ArgumentException or OverflowException)
        {
            problem = "it is damaged (" + e.Message.TrimEnd('.') + ")";
            return false;
        }
    }

    private static TableSnapshot ReadBody(BinaryReader r, int shoeSize)
    {
        r.ReadBytes(Mark.Length);
        // The row's version lies outside the checksum and this one inside it; both must match.
        if (r.ReadInt32() != Version)
        {
            throw new FormatException("its inner version differs");
        }

        var s = new TableSnapshot { ShoeSize = r.ReadInt32() };
        // Tested before any pile is read, since the shoe size bounds the pile lengths, the card
        // numbers and the flags.
        if (s.ShoeSize != shoeSize)
        {
            throw new FormatException($"it is of a table of {s.ShoeSize} cards, not {shoeSize}");
        }

        s.currentMeldTask = r.ReadInt32();
        s.points = Ints(r);
        s.dealerID = r.ReadInt32();
        s.currentPlayer = r.ReadInt32();
        s.STATE = r.ReadInt32();
        s.alreadyMeld = Bools(r);
        s.extraDrawn = Ints(r);
        s.wantsExtra = Bools(r);
        s.askStep = r.ReadInt32();
        s.timeCount120 = r.ReadInt32();
        s.availableTime = r.ReadSingle();
        s.TimerStart = r.ReadSingle();
        s.TimerFrames = r.ReadInt32();
        s.TurnsThisHand = r.ReadInt32();
        s.addednames = r.ReadBoolean();
        s.invertedZones = r.ReadBoolean();
        s.playerName = Strings(r, TableController.Seats);
        s.OpponentLabels = Strings(r, TableController.Seats - 1);
        s.Message = r.ReadString();
        for (var seat = 0; seat < TableController.Seats; seat++)
        {
            s.targetType[seat, 0] = r.ReadInt32();
            s.targetType[seat, 1] = r.ReadInt32();
        }

        s.Deck = Pile(r, shoeSize);
        s.Discard = Pile(r, shoeSize);
        for (var seat = 0; seat < TableController.Seats; seat++)
        {
            s.Hands[seat] = Pile(r, shoeSize);
        }

        for (var m = 0; m < s.Melds.Length; m++)
        {
            s.Melds[m] = Pile(r, shoeSize);
        }

        var cards = r.ReadInt32();
        if (cards != shoeSize)
        {
            throw new FormatException($"it holds flags for {cards} cards");
        }

        // ReadBytes returns a shorter array at the end of the stream without throwing; the
        // ReadInt32 after it then throws, so cut flags do not get through.
        s.Cards = r.ReadBytes(cards);
        var calls = r.ReadInt32();
        if (calls is < 0 or > 64)
        {
            throw new FormatException($"it holds {calls} delayed calls");
        }

        for (var i = 0; i < calls; i++)
        {
            // C# evaluates these left to right, so the name is read before the time, as Write put
            // them; the four random numbers below rely on the same rule.
            s.PendingCalls.Add((r.ReadString(), r.ReadDouble()));
        }

        s.Random = r.ReadBoolean() ? new SeededRandomState(r.ReadUInt64(), r.ReadUInt64(), r.ReadUInt64(), r.ReadUInt64()) : null;
        // Bytes left over mean that reader and writer disagree on the layout, even though the
        // checksum matched.
        if (r.BaseStream.Position != r.BaseStream.Length)
        {
            throw new FormatException("it goes on past its end");
        }

        return s;
    }

    /// <summary>What makes a snapshot that read whole unfit for a table, or null.</summary>
    private static string? Check(TableSnapshot s, int shoeSize, int contracts)
    {
        // Indexed by card number without a range test, because Pile has already refused numbers at
        // or above the shoe size.
        var seen = new bool[shoeSize];
        foreach (var pile in new[] { s.Deck, s.Discard }.Concat(s.Hands).Concat(s.Melds))
        {
            foreach (var id in pile)
            {
                if (seen[id])
                {
                    return $"it puts card {id} in two places";
                }

                seen[id] = true;
            }
        }

        // With duplicates ruled out above, this leaves each card in exactly one pile. For a shoe
        // of 4 and piles holding 2, 0 and 1, the first false is at 3; IndexOf gives -1 when none
        // is missing.
        if (Array.IndexOf(seen, false) is var missing and >= 0)
        {
            return $"it leaves card {missing} out";
        }

        if (s.Hands.Any(h => h.Length > 19))
        {
            return "it holds a hand of more than 19 cards";
        }

        if (s.currentPlayer is < 0 or >= TableController.Seats || s.dealerID is < 0 or >= TableController.Seats)
        {
            return "it names a seat that does not exist";
        }

        if (s.currentMeldTask < 0 || s.currentMeldTask >= contracts || Array.IndexOf(KnownStates, s.STATE) < 0)
        {
            return "it names a contract or a state that does not exist";
        }

        if (s.askStep is < 0 or > 3 || s.extraDrawn.Any(n => n is < 0 or > 4) || s.timeCount120 is < 0 or > 4 || s.TurnsThisHand < 0)
        {
            return "it holds counts out of their range";
        }

        // Floats come from raw bits and may be NaN, which passes any plain range comparison, so
        // finiteness is tested by itself.
        if (!float.IsFinite(s.availableTime) || !float.IsFinite(s.TimerStart) || s.TimerFrames < 0)
        {
            return "it holds a timer out of its range";
        }

        if (s.PendingCalls.Any(c => !DelayedCalls.Contains(c.Name) || !double.IsFinite(c.TimeLeft) || c.TimeLeft > 3600))
        {
            return "it holds a delayed call the table does not make";
        }

        if (s.Random is { } random && SeededRandom.FromState(random) is null)
        {
            return "it holds a random state that cannot draw";
        }

        return null;
    }

    // FNV-1a over 64 bits: enough to tell a row that was changed or cut from one the game wrote.
    private static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        var h = 14695981039346656037UL;
        foreach (var b in bytes)
        {
            // The product must wrap at 64 bits; compiled with overflow checks, this would throw.
            // Changing the order or either constant makes existing saves fail their checksum.
            h = (h ^ b) * 1099511628211UL;
        }

        return h;
    }

    private static void Ints(BinaryWriter w, int[] values)
    {
        foreach (var v in values)
        {
            w.Write(v);
        }
    }

    private static void Bools(BinaryWriter w, bool[] values)
    {
        foreach (var v in values)
        {
            w.Write(v);
        }
    }

    private static void Strings(BinaryWriter w, string[] values)
    {
        foreach (var v in values)
        {
            // BinaryWriter throws on a null string, and a new snapshot's name arrays start out
            // full of nulls; these are read back as empty strings.
            w.Write(v ?? "");
        }
    }

    private static void Pile(BinaryWriter w, int[] ids)
    {
        // Length and card numbers take 16 bits each, so a pile of 3 cards takes 8 bytes, and
        // neither may exceed 65535 or the cast would change it.
        w.Write((ushort)ids.Length);
        foreach (var id in ids)
        {
            w.Write((ushort)id);
        }
    }

    /// <summary>
    /// The collection expression runs the lazy Select at once and in order, so the stream has moved
    /// past these values when the method returns.
    /// </summary>
    private static int[] Ints(BinaryReader r) => [.. Enumerable.Range(0, TableController.Seats).Select(_ => r.ReadInt32())];

    private static bool[] Bools(BinaryReader r) => [.. Enumerable.Range(0, TableController.Seats).Select(_ => r.ReadBoolean())];

    private static string[] Strings(BinaryReader r, int count) => [.. Enumerable.Range(0, count).Select(_ => r.ReadString())];

    private static int[] Pile(BinaryReader r, int shoeSize)
    {
        var count = r.ReadUInt16();
        // Tested before the array is allocated; an empty pile, with count 0, is valid.
        if (count > shoeSize)
        {
            throw new FormatException($"it holds a pile of {count} cards");
        }

        var ids = new int[count];
        for (var i = 0; i < count; i++)
        {
            ids[i] = r.ReadUInt16();
            // Numbers start at 0, so in a shoe of 100 cards 99 is the last one accepted.
            if (ids[i] >= shoeSize)
            {
                throw new FormatException($"it names card {ids[i]}");
            }
        }

        return ids;
    }
}
