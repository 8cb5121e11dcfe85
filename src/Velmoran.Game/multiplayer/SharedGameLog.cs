using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velmoran.Game;

/// <summary>
/// A shared game as data enough to play it again: the seed, who sat where, and every change a person
/// (or the service) made, each at the table frame in which it was made. The computer seats and the
/// turn timer need no entries: they act on the table's own clock and random numbers, which the seed and
/// the frames give back. Written as JSON (<see cref="Write"/>, <see cref="Read"/>):
/// <code>
/// { "format": 2, "shoe": 108, "seed": 42, "names": ["Ann", "Bob", "", ""], "people": [true, true, false, false],
///   "frames": 90210, "over": true,
///   "entries": [ { "frame": 700, "seat": 1, "kind": "Discard", "card": 17, "target": 0, "atFront": false },
///                { "frame": 9000, "seat": 1, "kind": "ToComputer" } ] }
/// </code>
/// <c>kind</c> is a move (DrawFromDeck, TakeDiscard, Buy, Pass, Meld, Select, Discard, LayOff, Done,
/// Rearrange) or ToComputer (the seat's person gone past the grace); <c>frames</c> is the table's frame
/// when the log was written, and <c>over</c> whether its game had ended then. <c>shoe</c> is the number
/// of cards the game was played with (<see cref="TableKind.Shared"/>): the cards' ids in the entries
/// and the course of the whole game depend on it, so a log of another shoe is refused, not played
/// differently. Format 1 was that of tables of the single-player shoe.
/// </summary>
public sealed class SharedGameLog
{
    /// <summary>The format written; a log of another format is refused.</summary>
    public const int CurrentFormat = 2;

    /// <summary>The entry kind of a seat handed to the computer.</summary>
    public const string ToComputer = "ToComputer";

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        WriteIndented = false,
    };

    public int Format { get; set; } = CurrentFormat;

    /// <summary>The cards of the game's shoe.</summary>
    public int Shoe { get; set; } = TableKind.Shared.ShoeSize;

    public ulong Seed { get; set; }

    public string[] Names { get; set; } = ["", "", "", ""];

    public bool[] People { get; set; } = [true, false, false, false];

    public long Frames { get; set; }

    public bool Over { get; set; }

    public List<SharedGameEntry> Entries { get; set; } = [];

    public string Write() => JsonSerializer.Serialize(this, Json);

    /// <summary>Reads a log; null with the reason when it is not one this table can play.</summary>
    public static SharedGameLog? Read(string text, out string problem)
    {
        SharedGameLog? log;
        try
        {
            log = JsonSerializer.Deserialize<SharedGameLog>(text, Json);
        }
        catch (JsonException e)
        {
            problem = "not a shared game log: " + e.Message;
            return null;
        }

        problem = log switch
        {
            null => "not a shared game log: empty",
            { Format: not CurrentFormat } => $"a log of format {log.Format}; this runner reads format {CurrentFormat}",
            { Shoe: var shoe } when shoe != TableKind.Shared.ShoeSize => $"a log of a table of {shoe} cards; a shared table holds {TableKind.Shared.ShoeSize}",
            { Names.Length: not TableController.Seats } or { People.Length: not TableController.Seats } => "a log needs four names and four people flags",
            _ when !log.People[0] => "seat 0 of a shared game is a person's",
            _ => BadEntry(log),
        };
        return problem.Length == 0 ? log : null;
    }

    private static string BadEntry(SharedGameLog log)
    {
        var last = 0L;
        for (var i = 0; i < log.Entries.Count; i++)
        {
            var e = log.Entries[i];
            if (e.Frame < last || e.Seat is < 0 or >= TableController.Seats || !e.IsKnownKind)
            {
                return $"entry {i} is out of order, of no seat, or of an unknown kind";
            }

            last = e.Frame;
        }

        return "";
    }
}

/// <summary>One change of a shared game at a table frame (see <see cref="SharedGameLog"/>).</summary>
public sealed record SharedGameEntry(long Frame, int Seat, string Kind, int Card = -1, int Target = 0, bool AtFront = false)
{
    [JsonIgnore]
    public bool IsKnownKind => Kind == SharedGameLog.ToComputer || Enum.TryParse<RoomProtocol.TableMoveKind>(Kind, out var k) && Enum.IsDefined(k) && !int.TryParse(Kind, out _);
}
