namespace Velmoran.Game.Tests.Presentation;

/// <summary>Seat 0's cards played by the keys alone, through the same guarded moves a drag or a tap makes.</summary>
public class TableKeysTests
{
    /// <summary>
    /// Contract 1 (two sets of three), seat 0 on turn to draw with 5H 5S 9H 5D 9C 9S 7H and the KD on top
    /// of the deck; seat 1 has melded 7S 7D 7C and 4S 4D 4C, so the 7H can be laid off.
    /// </summary>
    private static TestTable Position()
    {
        var t = TestTable.Dealt();
        t.Arrange(contract: 0, seat: 0, state: WAITFORCARDDRAW);
        t.Deal(0, "5H 5S 9H 5D 9C 9S 7H");
        t.Meld(1, 0, "7S 7D 7C");
        t.Meld(1, 1, "4S 4D 4C");
        t.M.deck.AddRange(t.Take("KD"));
        t.Host.Step();
        return t;
    }

    private static void Keys(TestTable t, params string[] keys)
    {
        foreach (var key in keys)
        {
            t.Host.PressKey(key);
        }
    }

    [Fact]
    public void The_keys_play_a_whole_hand_draw_meld_layoff_and_discard_as_the_pointer_would()
    {
        var t = Position();
        var laidOff = new List<card>();
        t.M.LaidOff += (seat, c) => laidOff.Add(c);

        // Draw from the deck; the offer of the discard goes round the computer seats.
        Keys(t, "D");
        t.RunUntil(() => t.M.STATE == WAITFORMELDORDISCARD && t.M.currentPlayer == 0);
        Assert.Equal("5H 5S 9H 5D 9C 9S 7H KD", t.HandOf(0));

        // The first arrow shows the focus where it is; the next ones move it; Shift moves the card.
        Keys(t, "Right");
        Assert.True(t.M.KeyFocusShown);
        Assert.Equal("5H", CardCodes.Describe(t.M.FocusedCard!));
        Keys(t, "Right", "Right", "Right", "Shift+Left");
        Assert.Equal("5H 5S 5D 9H 9C 9S 7H KD", t.HandOf(0));
        Assert.Equal("5D", CardCodes.Describe(t.M.FocusedCard!));

        // Meld mode: Space selects the focused card, and the second Meld lays the contract down.
        Keys(t, "M", "Left", "Left");
        Assert.Equal(MELDING, t.M.STATE);
        Keys(t, "Space", "Right", "Space", "Right", "Space", "Right", "Space", "Right", "Space", "Right", "Space");
        Assert.True(t.M.MeldSelectionPasses());
        Keys(t, "M");
        Assert.Equal(LAYOFF, t.M.STATE);
        Assert.Equal("5H 5S 5D", t.MeldOf(0, 0));
        Assert.Equal("9H 9C 9S", t.MeldOf(0, 1));
        Assert.Equal("7H KD", t.HandOf(0));

        // O goes round the ends the 7H fits (both ends of the sevens), marked as a drag would mark
        // them; Enter lays it off at the chosen one.
        Keys(t, "Left", "O");
        var sevens = t.M.meldZone[1, 0];
        Assert.Equal((sevens, true), t.M.KeyLayOffChoice);
        Assert.Equal([sevens[0], sevens[^1]], t.Screen.Hud.MarkedTargets);
        Keys(t, "O");
        Assert.Equal((sevens, false), t.M.KeyLayOffChoice);
        Keys(t, "Enter");
        Assert.Null(t.M.KeyLayOffChoice);
        Assert.Equal("7S 7D 7C 7H", t.MeldOf(1, 0));
        Assert.Equal(["7H"], laidOff.Select(CardCodes.Describe));
        Assert.Empty(t.Screen.Hud.MarkedTargets);

        // X discards the last card: the hand is over.
        Assert.Equal("KD", CardCodes.Describe(t.M.FocusedCard!));
        Keys(t, "X");
        Assert.Equal("KD", CardCodes.Describe(t.M.discard[^1]));
        t.Host.Step();
        Assert.Equal(HANDEND, t.M.STATE);
        Assert.DoesNotContain(t.Log.Lines, l => l.StartsWith("move refused", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(WAITFORCARDDRAW, "X", Refusal.MustDrawFirst)]
    [InlineData(WAITFORCARDDRAW, "O", Refusal.NotMelded)]
    [InlineData(WAITFORMELDORDISCARD, "Space", Refusal.NotMelding)]
    [InlineData(MELDING, "Shift+Right", Refusal.InMeldMode)]
    [InlineData(MELDING, "X", Refusal.InMeldMode)]
    [InlineData(LAYOFF, "O", Refusal.FitsNowhere)]
    [InlineData(ASKFOREXTRA, "X", Refusal.OfferOpen)]
    public void A_key_the_table_refuses_moves_nothing_and_says_why(int state, string key, Refusal why)
    {
        var t = Position();
        t.Arrange(contract: 0, seat: 0, state: state);
        if (state == LAYOFF)
        {
            t.M.alreadyMeld[0] = true;
        }

        Keys(t, "Right");
        var hand = t.HandOf(0);
        var melds = t.MeldOf(1, 0);

        Keys(t, key);

        Assert.Equal(hand, t.HandOf(0));
        Assert.Equal(melds, t.MeldOf(1, 0));
        Assert.Equal(state, t.M.STATE);
        Assert.Equal(new MoveAnswer(why).Reason, t.Screen.Hud.HintText);
        Assert.Null(t.M.KeyLayOffChoice);
    }

    [Fact]
    public void The_layoff_round_goes_both_ways_closes_on_Escape_and_when_the_turn_moves_on()
    {
        var t = Position();
        t.Arrange(contract: 0, seat: 0, state: LAYOFF);
        t.M.alreadyMeld[0] = true;
        t.Deal(0, "7H 4H");
        t.Meld(2, 0, "7S 7C JK");
        t.Host.Step();
        var sevens = t.M.meldZone[1, 0];
        var others = t.M.meldZone[2, 0];

        Keys(t, "Right", "Shift+O");
        Assert.Equal((others, false), t.M.KeyLayOffChoice);
        Keys(t, "O");
        Assert.Equal((sevens, true), t.M.KeyLayOffChoice);
        Keys(t, "Escape");
        Assert.Null(t.M.KeyLayOffChoice);
        Assert.Equal("7H 4H", t.HandOf(0));

        // An arrow closes the round too; the next card's round is its own.
        Keys(t, "O", "Right");
        Assert.Null(t.M.KeyLayOffChoice);
        Keys(t, "O");
        Assert.Equal((t.M.meldZone[1, 1], true), t.M.KeyLayOffChoice);

        // Laying off ends: the round closes, and Enter lays nothing off.
        t.M.OnLayOffStateChange();
        t.Host.Step();
        Assert.Equal(WAITFORDISCARD, t.M.STATE);
        Assert.Null(t.M.KeyLayOffChoice);
        Keys(t, "Enter");
        Assert.Equal("7H 4H", t.HandOf(0));
    }

    [Fact]
    public void The_focus_is_framed_over_its_card_until_the_pointer_is_pressed()
    {
        var t = Position();
        var frame = t.Scene.Roots.SelectMany(Descendants).First(o => o.Name == "KeyFocusBar0").GetComponent<Image>()!;
        Assert.Equal(0, frame.color.A);

        Keys(t, "Right", "Right");
        Assert.True(frame.color.A > 0);
        var focused = t.M.FocusedCard!;
        Assert.Equal("5S", CardCodes.Describe(focused));

        // The frame goes round the part of the card that shows, up to the next card lying over it.
        Assert.True(focused.GameObject.TryGetBox(out var box));
        Assert.True(t.M.hand[0][2].GameObject.TryGetBox(out var next));
        var shown = new Box2(box.Min, new System.Numerics.Vector2(next.Min.X, box.Max.Y));
        Assert.Equal(shown.Center, frame.GameObject.Parent!.WorldPosition);
        Assert.True(frame.Width > shown.Size.X && frame.Width < box.Size.X);

        t.Host.Tap(new System.Numerics.Vector2(0, 300));
        Assert.False(t.M.KeyFocusShown);
        Assert.Equal(0, frame.color.A);
    }

    [Fact]
    public void Keys_go_past_the_table_while_something_covers_it()
    {
        var t = Position();
        var covered = true;
        t.Screen.Hud.Covered = () => covered;
        Keys(t, "Right", "Right", "X");
        Assert.False(t.M.KeyFocusShown);

        covered = false;
        Keys(t, "Right");
        Assert.True(t.M.KeyFocusShown);
    }

    private static IEnumerable<ScreenObject> Descendants(ScreenObject o) => o.Children.SelectMany(Descendants).Prepend(o);
}
