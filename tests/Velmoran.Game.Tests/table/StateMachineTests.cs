/*
 * Drives the table controller through its states, from entering names through dealing and turns to
 * the end of a hand or game. Most tests use TestTable and either let the host step frames or force
 * a state with Arrange and changeStateTO, then read the texts, piles and transitions. Two small
 * controller subclasses change one table setting each, and Build sets up a screen for them. Time
 * is simulated, so delays such as the deal and the computer seats' pauses are checked by running
 * the host for exact spans. Arrange comes before changeStateTO, because the seat on turn decides
 * whose prompt appears.
 */
namespace Velmoran.Game.Tests.Table;

public class StateMachineTests
{
    /// <summary>A table that waits in the names state for the name-entry button, as the networked table does.</summary>
    private sealed class NamesFirstTable : TableController
    {
        /// <summary>
        /// The with expression makes a changed copy, so the shared SinglePlayer value keeps its own
        /// setting.
        /// </summary>
        public override TableKind Kind { get; } = TableKind.SinglePlayer with { WaitsForEnterNames = true };
    }

    /// <summary>A table whose hands end after three turns.</summary>
    private sealed class ShortHandsTable : TableController
    {
        public override TableKind Kind { get; } = TableKind.SinglePlayer with { HandTurnLimit = 3 };
    }

    /// <summary>
    /// Returns a table that has been shown but not stepped, so it still waits in the names state
    /// and a caller can subscribe before anything is dealt. The fixed seed makes every run alike.
    /// </summary>
    private static (TableController M, HeadlessHost Host) Build<TTable>()
        where TTable : TableController, new()
    {
        var store = new MemorySettingsStore();
        // This is the stored name; a table that waits for the button is expected to ignore it in
        // favour of the typed one.
        store.SetString("name", "Anne");
        var scene = new Scene(new Platform { Settings = store });
        var screen = TableScreen.Build<TTable>(scene, new TableScreenOptions
        {
            Random = new SeededRandom(5),
            PlayerNames = TestTable.NumberedNames(),
            Sound = false,
        });
        screen.Show();
        return (screen.Controller, new HeadlessHost(scene));
    }

    [Fact]
    public void A_hand_that_reaches_the_turn_limit_ends_at_the_next_discard_as_it_stands()
    {
        var (m, host) = Build<ShortHandsTable>();
        var turns = 0;
        // Entering the draw state marks the start of a turn, so this counts turns.
        m.StateChanged += (_, to) => turns += to == WAITFORCARDDRAW ? 1 : 0;

        // The bound turns a hand that does not end into a failed assertion instead of an endless
        // loop.
        for (var step = 0; step < 2000 && m.STATE != HANDEND; step++)
        {
            host.StepToNextEvent();
        }

        Assert.Equal(HANDEND, m.STATE);
        Assert.Equal(3, turns);
        // Cards left in every hand show that the limit ended the hand, not a player going out.
        Assert.All(m.hand, h => Assert.NotEmpty(h));
        Assert.Equal("Contract has ended!\nNo one went out: this hand be over. Prepare for the next contract!", m.mainText.text);
        // This is the first hand, so each seat's points are just the sum of the cards it still
        // holds.
        Assert.Equal(m.points, m.hand.Select(h => h.Sum(c => c.value)).ToArray());
    }

    [Fact]
    public void The_name_button_does_nothing_at_a_table_that_starts_by_itself()
    {
        // Pressed before the first frame of a game, and again after a finished game was left and reopened.
        var t = new TestTable();
        t.Screen.Show();
        // Press returns true because the button can be pressed; the unchanged state shows that
        // pressing it had no effect.
        Assert.True(t.M.enterNames.Press());
        Assert.Equal(GETNAMES, t.M.STATE);
        t.Host.Step();
        Assert.Equal(DEALINGFIRSTHAND, t.M.STATE);
        Assert.StartsWith("Pirate ", t.M.playerName[1], StringComparison.Ordinal);

        // These three lines imitate a finished game: 6 is the last of seven contracts counted from
        // zero, with points scored and the end menu open. The new game must clear them all.
        t.M.currentMeldTask = 6;
        t.M.points[0] = 400;
        t.M.gameEndMenu.SetActive(true);
        t.Screen.Hide();
        t.Screen.Show();
        Assert.True(t.M.enterNames.Press());
        Assert.Equal(GETNAMES, t.M.STATE);
        t.Host.Step();

        Assert.Equal(DEALINGFIRSTHAND, t.M.STATE);
        Assert.Equal(0, t.M.currentMeldTask);
        Assert.All(t.M.points, p => Assert.Equal(0, p));
        Assert.False(t.M.gameEndMenu.ActiveSelf);
        Assert.Equal("Contract: 1", t.M.contractType.text);
    }

    [Fact]
    public void A_table_that_waits_for_the_name_button_deals_only_when_it_is_pressed()
    {
        var (m, host) = Build<NamesFirstTable>();

        // One frame is enough for a table that starts by itself to leave the names state, so
        // thirty frames show that this one really waits.
        for (var frame = 0; frame < 30; frame++)
        {
            host.Step();
        }

        Assert.Equal(GETNAMES, m.STATE);
        Assert.True(m.enterNames.GameObject.ActiveSelf);
        Assert.All(m.hand, h => Assert.Empty(h));

        // Such a table plays seat 0 under the name typed into the field, not the stored one.
        m.inputField[0].text = "Bonny";
        Assert.True(m.enterNames.Press());
        Assert.Equal(DEALINGFIRSTHAND, m.STATE);
        Assert.Equal("Bonny", m.playerName[0]);
        Assert.StartsWith("Pirate ", m.playerName[1], StringComparison.Ordinal);
        Assert.False(m.enterNames.GameObject.ActiveSelf);
        // The first press hid the button, so a second one is refused and cannot start another
        // deal.
        Assert.False(m.enterNames.Press());
        // While the cards are dealt, the dealer already counts as the current player.
        Assert.Equal(m.dealerID, m.currentPlayer);
    }

    [Fact]
    public void A_game_takes_the_names_in_one_frame_and_deals_ten_cards_a_quarter_second_apart()
    {
        var t = new TestTable();
        t.Screen.Show();
        Assert.Equal(GETNAMES, t.M.STATE);
        Assert.Equal("Enter your name!", t.M.mainText.text);

        t.Host.Step();
        Assert.Equal(DEALINGFIRSTHAND, t.M.STATE);
        Assert.Equal("Anne", t.M.playerName[0]);
        Assert.Equal("Contract: 1", t.M.contractType.text);
        Assert.Equal("Current contract is being dealt!", t.M.mainText.text);
        Assert.True(t.M.contractImage.GameObject.ActiveSelf);
        Assert.False(t.M.inputField[0].GameObject.ActiveSelf);

        // The tenth round of the deal comes at 2.25 s; only then is the dealer on turn.
        t.Run(2.2f);
        Assert.Equal(DEALINGFIRSTHAND, t.M.STATE);
        // Rounds come at 0, 0.25, 0.5 seconds and so on, so nine have been dealt by 2.2 seconds.
        Assert.All(t.M.hand, h => Assert.Equal(9, h.Count));
        t.Run(0.1f);
        Assert.Equal(WAITFORCARDDRAW, t.M.STATE);
        Assert.All(t.M.hand, h => Assert.Equal(10, h.Count));
        // Of 162 cards, four hands of ten and one face-up discard are gone: 162 - 40 - 1 = 121.
        Assert.Equal(121, t.M.deck.Count);
        Assert.Single(t.M.discard);
        Assert.Equal(t.M.dealerID, t.M.currentPlayer);

        t.Run(1f);
        Assert.False(t.M.contractImage.GameObject.ActiveSelf);
    }

    [Fact]
    public void Every_hand_is_dealt_by_the_next_seat_and_keeps_the_opponents_names()
    {
        var t = TestTable.Dealt(seed: 3);
        // The first deal is over before the handler is attached, so its dealer is entered by hand.
        // Six more deals bring the list to seven.
        var dealers = new List<int> { t.M.dealerID };
        var names = t.M.playerName.ToArray();
        t.M.StateChanged += (_, to) =>
        {
            if (to == DEALINGFIRSTHAND)
            {
                dealers.Add(t.M.dealerID);
                Assert.Equal(t.M.dealerID, t.M.currentPlayer);
                Assert.Equal(names, t.M.playerName);
            }
        };

        t.RunUntil(() => t.M.STATE == GAMEEND, 100_000);

        Assert.Equal(7, dealers.Count);
        for (var i = 1; i < dealers.Count; i++)
        {
            // The deal wraps round the table: after seat 3 comes seat 0.
            Assert.Equal((dealers[i - 1] + 1) % 4, dealers[i]);
        }

        Assert.StartsWith("Pirate ", names[1]);
        // Skipping the seven characters of "Pirate " leaves the name's number. The three ranges do
        // not overlap, so no two opponents can draw the same name.
        Assert.InRange(int.Parse(names[1][7..], System.Globalization.CultureInfo.InvariantCulture), 0, 166);
        Assert.InRange(int.Parse(names[2][7..], System.Globalization.CultureInfo.InvariantCulture), 167, 333);
        Assert.InRange(int.Parse(names[3][7..], System.Globalization.CultureInfo.InvariantCulture), 334, 499);
    }

    [Fact]
    public void Turns_go_round_from_the_dealer_with_their_prompts_and_log_line()
    {
        var t = TestTable.Dealt(seed: 2);
        var first = t.M.currentPlayer;
        var seats = new List<int>();
        t.M.StateChanged += (_, to) =>
        {
            if (to == WAITFORCARDDRAW)
            {
                seats.Add(t.M.currentPlayer);
            }
        };

        // A hand may end before five turns have passed, so the check below compares however many
        // seats were seen.
        t.RunUntil(() => seats.Count == 5 || t.M.STATE == HANDEND);

        // The first seat's draw state began before the handler was attached, so the list starts
        // with the seat after it. If that first seat were 3, the list would run 0, 1, 2, 3, 0.
        Assert.Equal(Enumerable.Range(first + 1, seats.Count).Select(s => s % 4), seats);
        Assert.Contains("<color=red>PLayer</color>" + (first + 1), t.Log.Lines);
    }

    [Theory]
    [InlineData(WAITFORCARDDRAW, "Your turn, Anne!\n Draw a card from the deck or discard pile.")]
    [InlineData(WAITFORMELDORDISCARD, "Meld or discard please Anne.")]
    [InlineData(MELDING, "Anne , select your melds and\n click Meld button again to finalize.")]
    [InlineData(WAITFORDISCARD, "Choose a discard card, Anne.")]
    [InlineData(LAYOFF, "Anne, Layoff or\n Discard your card")]
    public void Each_turn_state_prompts_the_human_player(int state, string message)
    {
        var t = TestTable.Dealt();
        // Starting from the dealing state makes the next call a real change into the state under
        // test, with the human on turn.
        t.Arrange(contract: 0, seat: 0, state: DEALINGFIRSTHAND);

        t.M.changeStateTO(state);

        Assert.Equal(message, t.M.mainText.text);
        // The meld button must be both visible and usable in these two states, and in none of the
        // other three.
        Assert.Equal(state is WAITFORMELDORDISCARD or MELDING, t.M.meldButton.GameObject.ActiveSelf && t.M.meldButton.interactable);
        Assert.False(t.M.goToDiscard.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(WAITFORCARDDRAW, " is drawing a card.")]
    [InlineData(WAITFORMELDORDISCARD, " is deciding whether to meld or discard.")]
    [InlineData(WAITFORDISCARD, " is discarding.")]
    [InlineData(LAYOFF, " is laying off or discarding.")]
    public void A_computer_seat_acts_between_one_point_one_and_two_seconds_after_its_state_begins(int state, string message)
    {
        var t = TestTable.Dealt();
        t.Arrange(contract: 0, seat: 2, state: DEALINGFIRSTHAND);

        t.M.changeStateTO(state);
        Assert.Equal(t.M.playerName[2] + message, t.M.mainText.text);
        // Counted after the forced change, so only what the computer seat does by itself adds to
        // it.
        var changes = t.Transitions.Count;
        t.Run(1.09f);
        Assert.Equal(changes, t.Transitions.Count);
        // 1.09 + 0.93 = 2.02 seconds, just past the longest pause, so the seat must have acted by
        // now.
        t.Run(0.93f);
        Assert.True(t.Transitions.Count > changes);
    }

    /// <summary>
    /// Each row pairs an action with a state it does not belong to, as when a delayed call arrives
    /// after the game has moved on. Nothing may change then, even though seat 2 is on turn.
    /// </summary>
    [Theory]
    [InlineData("drawFromRandomZone", WAITFORMELDORDISCARD)]
    [InlineData("findMeldCards", WAITFORCARDDRAW)]
    [InlineData("discardRandomCard", LAYOFF)]
    [InlineData("checkForPossibleLayOff", WAITFORDISCARD)]
    [InlineData("answerExtra", WAITFORMELDORDISCARD)]
    [InlineData("drawFromRandomZone", HANDEND)]
    [InlineData("discardRandomCard", GAMEEND)]
    public void A_computer_action_that_arrives_outside_its_own_state_changes_nothing(string action, int state)
    {
        var t = TestTable.Dealt();
        t.Arrange(contract: 0, seat: 2, state: state);
        // Hands are compared card by card, the deck and the discard pile only by their size.
        var piles = string.Join('|', t.M.hand.Select(Cards.Codes)) + t.M.deck.Count + "/" + t.M.discard.Count;

        // The action is looked up by name among the public methods, so renaming one breaks this
        // test at run time and not when it is built.
        typeof(TableController).GetMethod(action)!.Invoke(t.M, null);

        Assert.Equal(state, t.M.STATE);
        Assert.Equal(2, t.M.currentPlayer);
        Assert.Equal(piles, string.Join('|', t.M.hand.Select(Cards.Codes)) + t.M.deck.Count + "/" + t.M.discard.Count);
    }

    [Fact]
    public void A_missing_stored_name_leaves_the_human_nameless()
    {
        var t = new TestTable(playerName: null);
        t.Screen.Show();
        t.RunUntil(() => t.M.STATE == WAITFORCARDDRAW);
        // The dealer could be any seat, so the turn is given to seat 0 to bring up the human's
        // prompt.
        t.Arrange(contract: 0, seat: 0, state: DEALINGFIRSTHAND);
        t.M.changeStateTO(WAITFORCARDDRAW);

        // A null stored name becomes an empty string, and the prompt keeps its comma and
        // exclamation mark around the gap.
        Assert.Equal("", t.M.playerName[0]);
        Assert.Equal("Your turn, !\n Draw a card from the deck or discard pile.", t.M.mainText.text);
    }

    /// <summary>
    /// 0 is a file without names, 120 one with too few, and -1 stands for no file at all.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(120)]
    [InlineData(-1)]
    public void A_names_file_too_short_or_missing_still_gives_three_different_names_and_one_log_line(int lines)
    {
        var names = lines < 0 ? null : TestTable.NumberedNames(lines);
        var t = new TestTable(names: names);
        // The controller's own field is cleared before Show, because the names are drawn in the
        // first frame after it.
        if (lines < 0)
        {
            t.M.playerNames = null;
        }

        t.Screen.Show();
        t.Host.Step();

        var opponents = t.M.playerName.Skip(1).ToList();
        Assert.All(opponents, n => Assert.False(string.IsNullOrWhiteSpace(n)));
        Assert.Equal(3, opponents.Distinct().Count());
        Assert.Single(t.Log.Lines, l => l.StartsWith("Opponent names file", StringComparison.Ordinal));
    }

    [Fact]
    public void Leaving_the_table_cancels_the_game_and_coming_back_starts_a_new_one()
    {
        var t = TestTable.Dealt();
        t.Screen.Hide();
        Assert.Equal(DEFAULT, t.M.STATE);
        Assert.Equal("", t.M.mainText.text);
        // Five seconds outlast both the whole deal and a computer seat's longest pause, so a
        // leftover timer would show itself here.
        t.Run(5f);
        Assert.Equal(DEFAULT, t.M.STATE);

        t.Screen.Show();
        Assert.Equal(GETNAMES, t.M.STATE);
        // All 162 cards are back in the deck, including those that were in the hands and on the
        // discard pile.
        Assert.Equal(162, t.M.deck.Count);
        t.RunUntil(() => t.M.STATE == WAITFORCARDDRAW);
        Assert.Equal(0, t.M.currentMeldTask);
    }
}
