/*
 * Exercises the networked card table on one device, with no room service behind it. Dealt presses
 * the name button and runs the clock to the first draw; a test then arranges a contract, seat and
 * cards, enters a state through changeStateTO and reads what the table did. Built makes the screen
 * from options alone, for tests that need a chosen place in the room, and does not advance the
 * clock. The random numbers are seeded, so a run can be repeated.
 */
using System.Numerics;

namespace Velmoran.Game.Tests.Multiplayer;

/// <summary>
/// The networked table where it differs from the single-player one, played outside any room (every
/// object is then made on this device only), through its buttons, operations and clock.
/// </summary>
public class GameSetupControllerTests
{
    /// <summary>
    /// Notes which hand the table was on each time an advert was asked for. The table comes in a
    /// box because the adverts object has to exist before the table that takes it, so the box is
    /// filled afterwards.
    /// </summary>
    private sealed class CountingAdverts(TestTable.Box<TableController> table) : IInterstitialAdverts
    {
        public List<int> ShownAfter { get; } = [];

        /// <summary>
        /// The box must hold the table before the first advert is asked for, as an empty one fails
        /// here on null.
        /// </summary>
        public void Display_Int() => ShownAfter.Add(table.Value!.currentMeldTask);
    }

    /// <summary>A networked table whose names were taken and whose first hand is dealt.</summary>
    private static TestTable Dealt(ulong seed = 1, IInterstitialAdverts? adverts = null)
    {
        // Pressing the button leaves the names state, and the clock then carries the deal through
        // to the first turn. Callers that need a certain seat or hand still have to arrange it,
        // since the seed decides who starts.
        var t = new TestTable(seed, adverts: adverts, networked: true);
        t.M.enterNames.Press();
        t.RunUntil(() => t.M.STATE == WAITFORCARDDRAW);
        return t;
    }

    /// <summary>
    /// The number of players already in the room serves as the seat index of this device: 0 gives
    /// the first seat, 3 the last. The name is stored before the screen is built, because the
    /// player object already carries it when Build returns.
    /// </summary>
    private static (GameSetupController Table, MemoryLog Log) Built(int playersInRoom)
    {
        var store = new MemorySettingsStore();
        store.SetString("name", "Anne");
        var log = new MemoryLog();
        var scene = new Scene(new Platform { Settings = store, Log = log });
        var screen = NetworkedTableScreen.Build(scene, new MultiplayerOptions
        {
            PlayersInRoom = playersInRoom,
            Table = new TableScreenOptions { Random = new SeededRandom(3), PlayerNames = TestTable.NumberedNames(), Sound = false },
        });
        return (screen.Controller, log);
    }

    [Fact]
    public void The_shoe_holds_two_decks_and_four_jokers_made_here_alone_outside_a_room()
    {
        var t = new TestTable(networked: true);
        var shoe = t.M.Shoe;

        Assert.Equal(108, shoe.Count);
        // The twelve wild cards are the eight twos and the four jokers counted next, so a two is
        // wild and still keeps its number.
        Assert.Equal(12, shoe.Count(c => c.isWildCard));
        Assert.Equal(8, shoe.Count(c => c.number == 2));
        Assert.Equal(4, shoe.Count(c => c.type == -1));
        Assert.Equal(8, shoe.Count(c => c.number == 1 && c.value == 15));
        // Jokers have type -1 and are left out here. Two of each suit and rank over 52 distinct
        // pairs make 104 cards, and the four jokers bring the shoe to 108.
        Assert.All(shoe.Where(c => c.type != -1).GroupBy(c => (c.type, c.number)), g => Assert.Equal(2, g.Count()));
        Assert.Equal(52, shoe.Where(c => c.type != -1).Select(c => (c.type, c.number)).Distinct().Count());
        // Outside a room each card counts as this device's own but has no view, so code that
        // handles cards has to accept a null View.
        Assert.All(shoe, c => Assert.True(c.GameObject.GetComponent<NetworkView>() is { IsMine: true, View: null }));
        Assert.Single(t.Log.Lines, "The networked table started outside a room: its objects are made on this device only.");
    }

    [Theory]
    [InlineData(0, "Creating spawned player 1", "Player1", 0, -460)]
    [InlineData(1, "Creating spawned player 2", "Player2", -870, 0)]
    [InlineData(2, "Creating spawned player 3", "Player3", 0, 460)]
    [InlineData(3, "Creating spawned player 4", "Player4", 870, 0)]
    public void The_player_object_of_the_seat_stands_under_the_players_object_with_the_stored_name(int seat, string line, string name, float x, float y)
    {
        var (m, log) = Built(seat);

        var obj = m.PlayerObject!;
        Assert.Contains(line, log.Lines);
        Assert.Equal(name, obj.Name);
        Assert.Equal(GameSetupController.PlayersTag, obj.Parent!.Tag);
        Assert.Equal(new Vector3(x, y, 0), obj.LocalPosition);
        Assert.Equal("Anne", GameWindow.Find<Text>(obj)!.text);
        Assert.Equal("Anne", m.joinedPlayerName[seat]);
        // The other three seats hold empty strings rather than null; reading Length would throw on
        // a null entry.
        Assert.Equal(3, m.joinedPlayerName.Count(n => n.Length == 0));
        // Spawning counts this player in, so a device that found 2 players takes seat index 2 and
        // leaves the count at 3.
        Assert.Equal(seat + 1, m.PlayersInRoom);
    }

    /// <summary>
    /// 4 and -1 are the nearest values on either side of the seats 0 to 3.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    public void A_seat_outside_the_table_spawns_no_player(int seat)
    {
        var (m, log) = Built(seat);

        Assert.Contains("failed to spawn all players", log.Lines);
        Assert.Null(m.PlayerObject);
        // A refused seat leaves the count as it was given and puts nothing under the players
        // object, yet the table still builds its full shoe.
        Assert.Equal(seat, m.PlayersInRoom);
        Assert.Empty(m.Scene.FindWithTag(GameSetupController.PlayersTag)!.Children);
        Assert.Equal(108, m.Shoe.Count);
    }

    [Fact]
    public void The_player_name_shows_only_on_the_device_that_made_the_player_object()
    {
        var (m, _) = Built(0);
        var cam = m.PlayerObject!.FindChild("PlayerCam")!;
        // The name plate's parent starts inactive and is switched on by the first step of the
        // clock, so building the screen is not enough to show it.
        Assert.False(cam.ActiveSelf);

        new HeadlessHost(m.Scene).Step();

        Assert.True(cam.ActiveSelf);

        // The plate lies inside the screen, clear of the opponents' plates and of a hand of twelve cards.
        Assert.True(cam.FindChild("NamePlate")!.TryGetBox(out var plate));
        var frame = new Box2(new Vector2(-960, -540), new Vector2(960, 540));
        Assert.True(frame.Contains(plate.Min) && frame.Contains(plate.Max));
        foreach (var label in m.opNameDisplay)
        {
            Assert.True(label.GameObject.Parent!.TryGetBox(out var other));
            Assert.False(plate.Overlaps(other), $"the player's plate {plate} overlaps {label.GameObject.Parent.Name} {other}");
        }

        // A hand starts further left the more cards it has. For twelve cards the first card's
        // centre is taken as twelve times HandStartPerCard left of the middle, and half a scaled
        // card width beyond that is the edge the plate must not reach.
        var leftEdgeOfTwelve = (-TableKind.Networked.HandStartPerCard * 12) - (CardPictures.CardWidth * TableKind.Networked.HandScale / 2);
        Assert.True(plate.Max.X < leftEdgeOfTwelve);
    }

    [Theory]
    [InlineData("", "^Guest[0-9]{1,5}$")]
    [InlineData("Bonny", "^Bonny$")]
    public void The_table_waits_for_the_name_button_and_plays_seat_0_under_the_typed_name(string typed, string expected)
    {
        var t = new TestTable(networked: true);
        // Two seconds pass without the state moving on: nothing but the button ends the wait for a
        // name.
        t.Run(2);
        Assert.Equal(GETNAMES, t.M.STATE);
        Assert.Equal("Click Me!", t.M.inputField[0].Placeholder);

        t.M.inputField[0].text = typed;
        // The tap goes through the host at the button's position, so this also needs the button to
        // be reachable on screen, unlike a direct Press.
        t.Host.Tap(t.M.enterNames.GameObject.WorldPosition);

        Assert.Equal(DEALINGFIRSTHAND, t.M.STATE);
        Assert.Matches(expected, t.M.playerName[0]);
        Assert.False(t.M.inputField[0].GameObject.ActiveSelf);
        t.RunUntil(() => t.M.STATE == WAITFORCARDDRAW);
        Assert.All(t.M.hand, h => Assert.Equal(10, h.Count));
        // Four hands of ten take 40 cards and one more has left the deck, so 67 remain.
        Assert.Equal(108 - 41, t.M.deck.Count);
    }

    [Fact]
    public void A_name_button_pressed_before_the_names_state_s_first_frame_still_draws_the_names_and_the_dealer()
    {
        var t = new TestTable(networked: true);
        // No frame has run yet, so the names state has been entered but its own work, marked by
        // addednames, is still to do.
        Assert.Equal((GETNAMES, false), (t.M.STATE, t.M.addednames));

        t.M.EnterNamesPressed();

        Assert.Equal(DEALINGFIRSTHAND, t.M.STATE);
        // Seats 1 to 3 get their names from the names state, not from the input field. The press
        // must therefore finish that work itself before it moves on, or these names would stay
        // empty and no dealer would be drawn.
        Assert.All(t.M.playerName.Skip(1), n => Assert.False(string.IsNullOrEmpty(n)));
        Assert.Equal(t.M.dealerID, t.M.currentPlayer);
        t.RunUntil(() => t.M.STATE == WAITFORCARDDRAW);
        Assert.All(t.M.hand, h => Assert.InRange(h.Count, 10, 11));
    }

    [Theory]
    // state entered, timer while fewer than four turns have begun, timer from then on
    [InlineData(WAITFORCARDDRAW, 120, 30)]
    [InlineData(WAITFORMELDORDISCARD, 120, 30)]
    [InlineData(LAYOFF, 120, 60)]
    [InlineData(ASKFOREXTRA, 5, 5)]
    public void The_first_turns_run_on_long_timers_and_the_offer_to_buy_always_on_five_seconds(int state, int early, int later)
    {
        var t = Dealt();
        t.Arrange(contract: 0, seat: 0, state: WAITFORCARDDRAW);
        // Three is the last count that still gives the long timer and four the first that gives
        // the short one, so the two halves check both sides of the limit.
        t.M.timeCount120 = 3;
        t.M.changeStateTO(state);
        Assert.Equal(early, t.M.availableTime);

        // The seat is arranged again so that the second changeStateTO is a fresh entry into the
        // state; entering it is what sets availableTime.
        t.Arrange(contract: 0, seat: 0, state: WAITFORCARDDRAW);
        t.M.timeCount120 = 4;
        t.M.changeStateTO(state);
        Assert.Equal(later, t.M.availableTime);
    }

    [Fact]
    public void The_meld_button_stays_in_sight_but_not_pressable_until_seat_0_has_melded()
    {
        var t = Dealt();
        var button = t.M.meldButton;
        // The label is the button's first child and is switched separately: while the button
        // cannot be pressed the label is hidden, but the button object stays active.
        var label = button.GameObject.Children[0];

        t.Arrange(contract: 0, seat: 1, state: WAITFORCARDDRAW);
        t.M.changeStateTO(WAITFORDISCARD);
        Assert.True(button.GameObject.ActiveSelf);
        Assert.False(label.ActiveSelf);
        Assert.False(button.interactable);

        t.Arrange(contract: 0, seat: 0, state: WAITFORCARDDRAW);
        t.M.changeStateTO(WAITFORMELDORDISCARD);
        Assert.True(label.ActiveSelf);
        Assert.True(button.interactable);

        t.M.alreadyMeld[0] = true;
        t.M.changeStateTO(LAYOFF);
        Assert.False(button.GameObject.ActiveSelf);

        // Hiding the button after a meld lasts only until reset, which must bring back both the
        // button and its label for the next hand.
        t.M.reset();
        Assert.True(button.GameObject.ActiveSelf);
        Assert.True(label.ActiveSelf);
    }

    [Fact]
    public void A_computer_seat_that_could_lay_off_two_cards_lays_off_one_and_then_discards()
    {
        var t = Dealt();
        // The seat is parked in the dealing state while melds and hand are laid out, so the
        // lay-off rules first see the table when LAYOFF is entered below.
        t.Arrange(contract: 0, seat: 1, state: DEALINGFIRSTHAND);
        t.Meld(1, 0, "5C 5D 5S");
        t.Meld(1, 1, "6C 6D 6S");
        t.Meld(3, 0, "9C 9D 9S");
        t.Meld(3, 1, "KC KD KS");
        t.Give(1, "9H 5H 3C");

        t.M.changeStateTO(LAYOFF);
        t.RunUntil(() => t.M.STATE != LAYOFF);

        // The first card that fits goes; the five that would fit too stays in the hand for the discard.
        Assert.Equal(WAITFORDISCARD, t.M.STATE);
        // A laid-off card goes to the front of the meld, hence the nine of hearts before the three
        // cards already there.
        Assert.Equal("9H 9C 9D 9S", t.MeldOf(3, 0));
        Assert.Equal("5C 5D 5S", t.MeldOf(1, 0));
        Assert.Equal("5H 3C", t.HandOf(1));
        // The single-player table stays in LAYOFF for a second card; here one lay-off leads
        // straight to the discard, so the state must not be entered from itself.
        Assert.DoesNotContain(t.Transitions, tr => tr is { From: LAYOFF, To: LAYOFF });
    }

    [Fact]
    public void A_whole_game_asks_for_an_advert_after_every_hand_and_ends_without_the_score_in_a_loss()
    {
        var box = new TestTable.Box<TableController>();
        var adverts = new CountingAdverts(box);
        var t = new TestTable(seed: 9, adverts: adverts, networked: true);
        box.Value = t.M;
        t.M.enterNames.Press();

        t.RunUntil(() => t.M.STATE == GAMEEND, 200_000);

        // One request per contract, 0 to 6. The recorded value is the hand just played, so the
        // advert has to be asked for before currentMeldTask moves on.
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], adverts.ShownAfter);
        Assert.Equal(7, t.Transitions.Count(tr => tr.To == HANDEND));
        var human = t.M.points[0];
        // The lowest score wins and a tie counts as a win for seat 0: with 40 points against 40,
        // 55 and 90 the comparison holds for all four.
        var won = t.M.points.All(p => p >= human);
        Assert.Equal(won ? "Alas, ye WON!!! \n With a final score of " + human + "points!!!" : "Ye lost, scallywag $ \n Better try harder next time.", t.M.finalMSG.text);
        // The outcome is also written to the settings store, as 1 under a key that differs between
        // a win and a loss.
        Assert.Equal(1, t.Store.GetInt(won ? "1" : "8"));
    }
}
