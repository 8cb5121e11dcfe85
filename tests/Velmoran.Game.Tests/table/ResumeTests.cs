/*
 * Compares games played without a stop with games resumed from their saves, and checks what
 * happens to a save that cannot be read. Rig does the playing: it builds a table on a headless
 * host, steps it until a condition holds, and records each event with its frame in Course. A test
 * takes a saved row from one rig's store, gives it to a second rig with another seed, calls Resume
 * before the screen is first shown, and plays on. Equal courses then mean that the save carried
 * all that the later play depended on.
 */
using System.Text;

namespace Velmoran.Game.Tests.Table;

/// <summary>
/// A saved game taken up by a new table goes on exactly as the game played without a stop: every
/// change of state with the seat on turn and its frame (counted from the save), every purchase and
/// layoff, the piles at every hand end and the final totals.
/// </summary>
public class ResumeTests
{
    [Theory]
    [InlineData(false, true, 11UL)]
    [InlineData(false, false, 12UL)]
    [InlineData(true, false, 13UL)]
    public void A_game_taken_up_at_any_turn_start_goes_on_card_for_card(bool networked, bool pointer, ulong seed)
    {
        var whole = new Rig(networked, pointer, seed);
        var saves = new List<(byte[] Data, int CourseAt, long Frame)>();
        // The handler reads the row back from the store, so the save must be written before
        // GameSaved is raised. Course.Count marks where the later events begin. The frame after
        // the save is the resumed table's frame 0: with a save in frame 100, an event in frame 161
        // is expected at 161 - 101 = 60.
        whole.Table.GameSaved += () =>
            saves.Add((whole.Store.ReadSavedGame()!.Data, whole.Course.Count, whole.Host.Frames + 1));
        whole.PlayToEnd();

        // Without a lower bound, a table that hardly ever saved would pass the loop below with
        // little or nothing compared.
        Assert.True(saves.Count > 300, $"only {saves.Count} saves");
        // A finished game leaves no save behind to be taken up again.
        Assert.Null(whole.Store.ReadSavedGame());
        // Every turn start of the single-player game; of the networked table, whose tables cost more to
        // build, every fiftieth.
        foreach (var (data, courseAt, frame) in saves.Where((_, i) => !networked || i % 50 == 0))
        {
            // The seed differs from that of the whole game, so matching cards must come from the
            // snapshot and not from an equal random sequence.
            var resumed = new Rig(networked, pointer, seed: 999);
            Assert.True(TableSnapshotFormat.TryRead(new SavedGameRow(TableSnapshotFormat.Version, data), resumed.Table, out var snapshot, out var problem), problem);
            resumed.Table.Resume(snapshot);
            resumed.PlayToEnd();

            // Events from before the save are skipped and the rest counted from the save, while
            // the resumed rig's frames already start at 0.
            var expected = whole.Course.Skip(courseAt).Select(e => (e.What, e.Frame - frame));
            Assert.Equal(expected, resumed.Course.Select(e => (e.What, e.Frame)));
            Assert.Equal(whole.Table.points, resumed.Table.points);
        }
    }

    [Fact]
    public void The_resumed_game_says_so_in_the_log_and_shows_the_saved_hands()
    {
        var whole = new Rig(networked: false, pointer: true, seed: 5);
        // currentMeldTask counts from 0, so 1 is the contract that the log line and the screen
        // call 2.
        whole.PlayUntil(() => whole.Table.currentMeldTask == 1 && whole.Table.TurnsThisHand == 6 && whole.Table.STATE == WAITFORCARDDRAW);
        whole.Host.Step();
        var row = whole.Store.ReadSavedGame()!;

        var resumed = new Rig(networked: false, pointer: true, seed: 1);
        // Here the row goes through the table's own store and ReadSavedGame, as opposed to being
        // handed straight to TableSnapshotFormat as in the test above.
        resumed.Store.WriteSavedGame(row);
        var snapshot = resumed.Table.ReadSavedGame();
        Assert.NotNull(snapshot);
        resumed.Table.Resume(snapshot);
        resumed.Screen.Show();
        resumed.Host.Step();

        Assert.Contains("game resumed: contract 2, turn 6", resumed.Log.Lines);
        for (var seat = 0; seat < 4; seat++)
        {
            Assert.Equal(Cards.Codes(whole.Table.hand[seat]), Cards.Codes(resumed.Table.hand[seat]));
            Assert.Equal(whole.Table.playerName[seat], resumed.Table.playerName[seat]);
        }

        Assert.Equal(whole.Table.scoresText.text, resumed.Table.scoresText.text);
        Assert.Equal("Contract: 2", resumed.Table.contractType.text);
        Assert.Equal(whole.Table.mainText.text, resumed.Table.mainText.text);
    }

    [Theory]
    [InlineData("version")]
    [InlineData("flipped byte")]
    [InlineData("cut short")]
    [InlineData("not a game")]
    [InlineData("other table")]
    public void A_saved_game_that_cannot_be_read_is_set_aside_with_one_line_and_a_new_game_starts(string damage)
    {
        // For "other table" the bytes stay intact; the row is refused because a networked table
        // saved it and a single-player one reads it.
        var whole = new Rig(networked: damage == "other table", pointer: false, seed: 3);
        whole.PlayUntil(() => whole.Table.TurnsThisHand == 4);
        var good = whole.Store.ReadSavedGame()!;
        var row = damage switch
        {
            "version" => good with { Version = TableSnapshotFormat.Version + 1 },
            "flipped byte" => good with { Data = Flip(good.Data, good.Data.Length / 2) },
            "cut short" => good with { Data = good.Data[..(good.Data.Length - 20)] },
            "not a game" => good with { Data = Encoding.UTF8.GetBytes("wins=12") },
            _ => good,
        };

        var table = new Rig(networked: false, pointer: false, seed: 4);
        table.Store.WriteSavedGame(row);
        // Null tells the caller to start afresh. The row must also leave the store, so it is not
        // tried again, and its bytes must be kept aside unchanged.
        Assert.Null(table.Table.ReadSavedGame());

        Assert.Single(table.Log.Lines, l => l.StartsWith("saved game set aside: ", StringComparison.Ordinal));
        Assert.Null(table.Store.ReadSavedGame());
        Assert.Equal(row.Data, table.Store.SavedGameAside!.Data);
        table.PlayUntil(() => table.Table.STATE == WAITFORCARDDRAW);
        Assert.Equal(0, table.Table.currentMeldTask);
    }

    private static byte[] Flip(byte[] data, int at)
    {
        // Works on a copy, so the good row keeps its bytes; the XOR turns over a single bit.
        var copy = (byte[])data.Clone();
        copy[at] ^= 0x10;
        return copy;
    }

    /// <summary>A table of either kind on a headless host that saves its game, played as the runner plays it.</summary>
    private sealed class Rig
    {
        private readonly Seat0PointerPlayer? _player;

        public Rig(bool networked, bool pointer, ulong seed)
        {
            // Store and Log are set by their property initialisers, which run before this body.
            // The name is stored before the screen is built on that store.
            Store.SetString("name", "Anne");
            Scene = new Scene(new Platform { Settings = Store, Log = Log });
            var options = new TableScreenOptions { Random = new SeededRandom(seed), PlayerNames = TestTable.NumberedNames(), Sound = false, SavesGame = true };
            Screen = networked
                ? NetworkedTableScreen.Build(Scene, new MultiplayerOptions { Table = options }).Table
                : TableScreen.Build(Scene, options);
            Host = new HeadlessHost(Scene);
            _player = pointer ? new Seat0PointerPlayer(Screen) : null;
            // Recording starts only once Host exists, because Add stamps each entry with its frame
            // count.
            Table.StateChanged += (from, to) =>
            {
                Add($"{from}>{to} seat {Table.currentPlayer}");
                if (to == HANDEND)
                {
                    // Writes the deck, the discard pile, the hands and the eight meld zones, card
                    // order included, so one swapped card shows. Index m gives seat m / 2 and zone
                    // m % 2: 5 is meldZone[2, 1].
                    Add(string.Join('|', new[] { Table.deck, Table.discard }.Concat(Table.hand).Concat(Enumerable.Range(0, 8).Select(m => Table.meldZone[m / 2, m % 2]))
                        .Select(p => string.Join(',', p.Select(c => c.Id)))));
                }
            };
            Table.Bought += seat => Add($"bought {seat}");
            Table.LaidOff += (seat, c) => Add($"laid off {seat} {c.Id}");
        }

        public MemorySettingsStore Store { get; } = new();

        public MemoryLog Log { get; } = new();

        public Scene Scene { get; }

        public TableScreen Screen { get; }

        public HeadlessHost Host { get; }

        public TableController Table => Screen.Controller;

        public List<(string What, long Frame)> Course { get; } = [];

        public void PlayToEnd() => PlayUntil(() => Table.STATE == GAMEEND);

        /// <summary>
        /// Steps the table until the condition holds, and can be called again to play further. The
        /// screen is shown only if it is not active yet, which lets a test call Resume first.
        /// </summary>
        public void PlayUntil(Func<bool> done)
        {
            if (!Screen.Root.ActiveSelf)
            {
                Screen.Show();
            }

            for (var step = 0; !done(); step++)
            {
                // Turns a stuck game into a failure that names its state instead of a test that
                // hangs.
                Assert.True(step < 200_000, $"the game did not end: state {Table.STATE}, contract {Table.currentMeldTask}, seat {Table.currentPlayer}");
                // A table of this kind stays in GETNAMES until the names are entered, so the press
                // is made for it.
                if (Table.STATE == GETNAMES && Table.Kind.WaitsForEnterNames)
                {
                    Table.EnterNamesPressed();
                }

                // The pointer player acts on the present state before the host moves to the next
                // event; without one, seat 0 is left to its timer.
                _player?.Act();
                Host.StepToNextEvent();
            }
        }

        private void Add(string what) => Course.Add((what, Host.Frames));
    }
}
