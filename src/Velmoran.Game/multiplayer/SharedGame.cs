using Velmoran.Engine;
using Velmoran.RoomProtocol;

namespace Velmoran.Game;

/// <summary>
/// The game of a shared table, headless: the table of <see cref="TableKind.Shared"/> (the networked
/// table's shoe, timers and delays) with people at the seats the log names, run frame by frame on a
/// clock its owner moves. Every change a person makes goes through
/// <see cref="Move"/> and <see cref="HandToComputer"/>, which note it in the <see cref="Log"/> at the
/// table frame it was made in, so the game can be played again from its seed (<see cref="Replay"/>) or
/// taken up from a snapshot and the entries after it (<see cref="Restore"/>).
/// </summary>
public sealed class SharedGame
{
    private readonly TableScreen _screen;
    private readonly HeadlessHost _host;
    private readonly long _frameBase;

    private SharedGame(SharedGameLog log, bool[] peopleNow, byte[]? snapshot, long frameBase)
    {
        Log = log;
        _frameBase = frameBase;
        var settings = new MemorySettingsStore();
        settings.SetString(TableController.PlayerNameKey, log.Names[0]);
        var scene = new Scene(new Platform { Settings = settings });
        _screen = TableScreen.Build<SharedTableController>(scene, new TableScreenOptions
        {
            Random = new SeededRandom(log.Seed),
            Sound = false,
        });
        if (log.Shoe != Table.Kind.ShoeSize)
        {
            throw new InvalidDataException($"the log is of a table of {log.Shoe} cards, not {Table.Kind.ShoeSize}");
        }

        for (var seat = 1; seat < TableController.Seats; seat++)
        {
            if (peopleNow[seat])
            {
                Table.SeatSharedHuman(seat);
            }
        }

        Table.StateChanged += NamePeople;
        _host = new HeadlessHost(scene);
        if (snapshot is not null)
        {
            if (!TableSnapshotFormat.TryRead(new SavedGameRow(TableSnapshotFormat.Version, snapshot), Table, out var read, out var problem))
            {
                throw new InvalidDataException(problem);
            }

            Table.Resume(read);
        }

        _screen.Show();
    }

    /// <summary>Raised with each entry as it is added to the log.</summary>
    public event Action<SharedGameEntry>? Logged;

    public TableController Table => _screen.Controller;

    public SharedGameLog Log { get; }

    /// <summary>The table's frames since its game began (across a restore).</summary>
    public long Frame => _frameBase + _host.Frames;

    public float FrameSeconds => _host.FrameSeconds;

    public bool IsOver => Table.STATE == TableController.GAMEEND;

    /// <summary>A new game: <paramref name="people"/> says which seats people play (seat 0 always), the others are the computer's.</summary>
    public static SharedGame Begin(ulong seed, string[] names, bool[] people) =>
        new(new SharedGameLog { Seed = seed, Names = [.. names], People = [.. people] }, people, null, 0);

    /// <summary>
    /// Takes a game up from a snapshot taken at <paramref name="snapshotFrame"/>, when the log held
    /// <paramref name="entriesBefore"/> entries; the entries after those are made again at their frames.
    /// Null with the reason when the snapshot does not fit the table.
    /// </summary>
    public static SharedGame? Restore(SharedGameLog log, byte[] snapshot, long snapshotFrame, int entriesBefore, out string problem)
    {
        var peopleNow = PeopleAfter(log, entriesBefore);
        var kept = log.Entries;
        var taken = new SharedGameLog { Shoe = log.Shoe, Seed = log.Seed, Names = log.Names, People = log.People, Entries = [.. kept.Take(entriesBefore)] };
        SharedGame game;
        try
        {
            game = new SharedGame(taken, peopleNow, snapshot, snapshotFrame);
        }
        catch (InvalidDataException e)
        {
            problem = e.Message;
            return null;
        }

        problem = "";
        foreach (var entry in kept.Skip(entriesBefore))
        {
            game.RunTo(entry.Frame);
            game.Make(entry);
        }

        return game;
    }

    /// <summary>
    /// Plays a logged game again from its seed: every entry at its frame, then on to the game's end
    /// (at most <paramref name="frameLimit"/> frames) when the log's game had ended, else to the log's last frame.
    /// A log of another shoe than the shared table's throws <see cref="InvalidDataException"/> (<see cref="SharedGameLog.Read"/> refuses it first).
    /// </summary>
    public static SharedGame Replay(SharedGameLog log, long frameLimit = 1L << 32)
    {
        var game = new SharedGame(new SharedGameLog { Shoe = log.Shoe, Seed = log.Seed, Names = log.Names, People = log.People }, log.People, null, 0);
        foreach (var entry in log.Entries)
        {
            game.RunTo(entry.Frame);
            game.Make(entry);
        }

        if (!log.Over)
        {
            game.RunTo(log.Frames);
            return game;
        }

        // Frame by frame where something happens (the idle ones skipped), so the game stops where it ended.
        while (!game.IsOver && game.Frame < frameLimit)
        {
            game._host.StepToNextEvent();
        }

        return game;
    }

    /// <summary>Runs the table's clock on by <paramref name="frames"/> frames.</summary>
    public void RunFrames(int frames) => _host.RunFrames(frames);

    /// <summary>Frames that would pass before anything at the table comes due.</summary>
    public int IdleFrames() => _host.IdleFrames();

    /// <summary>Runs the table to the frame in which its next delayed call comes due, and that frame.</summary>
    public void StepToNextEvent() => _host.StepToNextEvent();

    /// <summary>Runs the table's clock on to <paramref name="frame"/> (nothing when it is there already).</summary>
    public void RunTo(long frame)
    {
        while (Frame < frame)
        {
            _host.RunFrames((int)Math.Min(frame - Frame, HeadlessHost.MaxSkip));
        }
    }

    /// <summary>A person's move at <paramref name="seat"/>, checked by the table's own rules; a move that changed the table is logged.</summary>
    public MoveAnswer Move(int seat, TableMoveKind kind, int cardId = -1, int target = 0, bool atFront = false)
    {
        var (answer, changed) = Apply(seat, kind, cardId, target, atFront);
        if (changed)
        {
            Note(new SharedGameEntry(Frame, seat, kind.ToString(), cardId, target, atFront));
        }

        return answer;
    }

    /// <summary>The seat's person has gone for good: the computer plays it from now on.</summary>
    public void HandToComputer(int seat)
    {
        Table.HandSeatToComputer(seat);
        Note(new SharedGameEntry(Frame, seat, SharedGameLog.ToComputer));
    }

    /// <summary>The table as the snapshot format writes it.</summary>
    public byte[] Snapshot() => TableSnapshotFormat.Write(Table.TakeSnapshot());

    /// <summary>The log as it stands, with the frame it stands at.</summary>
    public SharedGameLog LogNow()
    {
        Log.Frames = Frame;
        Log.Over = IsOver;
        return Log;
    }

    // The seats people still play after the first entries of the log.
    private static bool[] PeopleAfter(SharedGameLog log, int entries)
    {
        var people = (bool[])log.People.Clone();
        foreach (var e in log.Entries.Take(entries))
        {
            if (e.Kind == SharedGameLog.ToComputer)
            {
                people[e.Seat] = false;
            }
        }

        return people;
    }

    private void Make(SharedGameEntry entry)
    {
        if (entry.Kind == SharedGameLog.ToComputer)
        {
            HandToComputer(entry.Seat);
        }
        else if (Enum.TryParse<TableMoveKind>(entry.Kind, out var kind))
        {
            Move(entry.Seat, kind, entry.Card, entry.Target, entry.AtFront);
        }
    }

    private void Note(SharedGameEntry entry)
    {
        Log.Entries.Add(entry);
        Logged?.Invoke(entry);
    }

    // The people's own names, in place of the names drawn for computer seats.
    private void NamePeople(int from, int to)
    {
        if (to != TableController.DEALINGFIRSTHAND)
        {
            return;
        }

        for (var seat = 1; seat < TableController.Seats; seat++)
        {
            if (Log.People[seat] || Log.Names[seat].Length > 0)
            {
                Table.playerName[seat] = Log.Names[seat];
            }
        }
    }

    /// <summary>The move by the table's guarded moves; whether it changed the table (a refused layoff is tried, then taken back).</summary>
    private (MoveAnswer Answer, bool Changed) Apply(int seat, TableMoveKind kind, int cardId, int target, bool atFront)
    {
        var t = Table;
        var c = cardId >= 0 && cardId < t.Shoe.Count ? t.Shoe[cardId] : null;
        MoveAnswer answer;
        switch (kind)
        {
            case TableMoveKind.DrawFromDeck:
                answer = t.DrawAs(seat, TableController.DeckZone);
                break;
            case TableMoveKind.TakeDiscard:
                answer = t.DrawAs(seat, TableController.DiscardZone);
                break;
            case TableMoveKind.Buy:
            case TableMoveKind.Pass:
                answer = t.AnswerOfferAs(seat, kind == TableMoveKind.Buy);
                break;
            case TableMoveKind.Meld:
                answer = t.MeldAs(seat);
                break;
            case TableMoveKind.Done:
                answer = t.EndLayOffAs(seat);
                break;
            case TableMoveKind.Select when c is not null:
                answer = t.SelectAs(seat, c);
                break;
            case TableMoveKind.Discard when c is not null:
                answer = t.DiscardAs(seat, c);
                break;
            case TableMoveKind.Rearrange when c is not null:
                answer = t.RearrangeAs(seat, c, target);
                break;
            case TableMoveKind.LayOff when c is not null && target is >= 0 and < 8:
                answer = t.LayOffAs(seat, c, t.meldZone[target / 2, target % 2], atFront);
                return (answer, answer.Why is Refusal.None or Refusal.BreaksSet or Refusal.BreaksRun);
            default:
                answer = c is null ? Refusal.NotInHand : Refusal.NotAMeld;
                break;
        }

        return (answer, answer.IsAllowed);
    }
}
