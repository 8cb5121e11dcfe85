/*
 * Plays out pointer drags and taps on seat 0's cards and checks where each card ends up, which
 * state the table is in and which hint is shown. Most tests build the table with Position, which
 * lays out a fixed hand and melds, then turn a textual target into a point with At and drop the
 * card there. The later tests drive the pointer step by step to look at the middle of a drag, or
 * check the discard area's bounds on a bare card. Steps of the host run the frames that move
 * cards, so positions are read after a step.
 */
using System.Numerics;

namespace Velmoran.Game.Tests.Presentation;

/// <summary>Drags and taps on cards, made by pointer positions on the headless table.</summary>
public class CardDraggingTests
{
    /// <summary>
    /// Ten cards with no code repeated, so a test can find its card by code and the expected
    /// strings show exactly where it moved. Tests that index the hand rely on this order: index 2
    /// is 3D and index 3 is 4S.
    /// </summary>
    private const string Hand = "AH 2C 3D 4S 5H 6C 7D 8S 9H KD";

    /// <summary>
    /// Contract 3 (a set and a run of three), seat <paramref name="onTurn"/> on turn in the state given,
    /// seat 0 holding <see cref="Hand"/>; seat 1 has melded 8H 8S JK and 5S 6S 7S, and seat 0, unless
    /// told otherwise, 4D 4C 4H and 9D 10D JD. The cards have been laid out (in meld mode too, which was
    /// entered after that frame).
    /// </summary>
    private static TestTable Position(int state, int onTurn, bool seat0Melded = true)
    {
        var t = TestTable.Dealt();
        // The contract index counts from zero, so 2 is the third contract. Meld mode is arranged
        // as the state before it, so that the frame below lays the cards out first.
        t.Arrange(contract: 2, seat: onTurn, state: state == MELDING ? WAITFORMELDORDISCARD : state);
        t.Deal(0, Hand);
        t.Meld(1, 0, "8H 8S JK");
        t.Meld(1, 1, "5S 6S 7S");
        if (seat0Melded)
        {
            foreach (var c in t.Meld(0, 0, "4D 4C 4H").Concat(t.Meld(0, 1, "9D 10D JD")))
            {
                // Seat 0's melds came from its hand.
                c.SetPlayerCard();
            }
        }

        t.Host.Step();
        // Assigned only after the frame has run, and directly rather than through changeStateTO.
        // For states other than MELDING this repeats the value that was arranged.
        t.M.STATE = state;
        return t;
    }

    /// <summary>
    /// Reads either "front 1 0", meaning an end of the meld at seat 1, group 0, or "125,0", a plain
    /// point in layout coordinates. A meld's end is looked up on the table as it stands, so the
    /// table must already be set up and laid out.
    /// </summary>
    private static Vector2 At(string where, TestTable t)
    {
        var words = where.Split(' ');
        if (words[0] is "front" or "back")
        {
            return t.MeldEnd(t.M.meldZone[int.Parse(words[1]), int.Parse(words[2])], words[0] == "front");
        }

        var xy = where.Split(',').Select(float.Parse).ToArray();
        return new Vector2(xy[0], xy[1]);
    }

    /// <summary>
    /// Ten hand cards stand 60 apart from x -300 to 240, so a drop at 125 falls between 8S at 120
    /// and 9H at 180. KD dropped at -300, exactly where AH stands, goes in front of it. The drop at
    /// 125,-120 still reaches the discard area because the card is drawn 40 above the pointer, at y
    /// -80.
    /// </summary>
    [Theory]
    // On the discard area: discarded on seat 0's own turn; on a computer's turn nothing; while seat 0 must draw, a rearrangement by x.
    [InlineData(WAITFORDISCARD, 0, "3D", "125,0", "AH 2C 4S 5H 6C 7D 8S 9H KD", "3D", WAITFORCARDDRAW)]
    [InlineData(LAYOFF, 0, "3D", "125,-120", "AH 2C 4S 5H 6C 7D 8S 9H KD", "3D", WAITFORCARDDRAW)]
    [InlineData(WAITFORDISCARD, 1, "3D", "125,0", Hand, "", WAITFORDISCARD)]
    [InlineData(WAITFORCARDDRAW, 0, "3D", "125,0", "AH 2C 4S 5H 6C 7D 8S 3D 9H KD", "", WAITFORCARDDRAW)]
    // Between hand cards, by the drop's x alone.
    [InlineData(WAITFORDISCARD, 0, "3D", "125,-490", "AH 2C 4S 5H 6C 7D 8S 3D 9H KD", "", WAITFORDISCARD)]
    [InlineData(WAITFORDISCARD, 0, "3D", "-400,-490", "3D AH 2C 4S 5H 6C 7D 8S 9H KD", "", WAITFORDISCARD)]
    [InlineData(WAITFORDISCARD, 0, "3D", "300,300", "AH 2C 4S 5H 6C 7D 8S 9H KD 3D", "", WAITFORDISCARD)]
    [InlineData(WAITFORDISCARD, 0, "3D", "-180,-490", Hand, "", WAITFORDISCARD)]
    [InlineData(ASKFOREXTRA, 2, "KD", "-300,-490", "KD AH 2C 3D 4S 5H 6C 7D 8S 9H", "", ASKFOREXTRA)]
    // On a meld's ends while laying off, another seat's melds and one's own; a breaking placement goes to the hand's right end.
    [InlineData(LAYOFF, 0, "8S", "front 1 0", "AH 2C 3D 4S 5H 6C 7D 9H KD", "", LAYOFF)]
    [InlineData(LAYOFF, 0, "8S", "back 1 1", "AH 2C 3D 4S 5H 6C 7D 9H KD", "", LAYOFF)]
    [InlineData(LAYOFF, 0, "4S", "back 0 0", "AH 2C 3D 5H 6C 7D 8S 9H KD", "", LAYOFF)]
    [InlineData(LAYOFF, 0, "3D", "front 1 1", "AH 2C 4S 5H 6C 7D 8S 9H KD 3D", "", LAYOFF)]
    // Laying off, a drop that touches no meld's end moves nothing.
    [InlineData(LAYOFF, 0, "3D", "0,250", Hand, "", LAYOFF)]
    [InlineData(LAYOFF, 0, "3D", "-200,-110", Hand, "", LAYOFF)]
    // In meld mode and after the hand's end no card moves.
    [InlineData(MELDING, 0, "3D", "125,0", Hand, "", MELDING)]
    [InlineData(HANDEND, 0, "3D", "-400,-490", Hand, "", HANDEND)]
    public void A_dropped_hand_card_is_discarded_laid_off_or_put_between_hand_cards_by_where_it_lands(
        int state, int onTurn, string code, string where, string hand, string top, int stateAfter)
    {
        var t = Position(state, onTurn);
        var c = t.M.hand[0].First(x => x.ToString() == code);
        var discardTop = t.M.discard[^1];
        // Kept as strings in a finished list: a lazy query would read the piles after the drag and
        // never show a difference.
        var melds = t.M.meldZone.Select(p => Cards.Codes(p)).ToList();

        t.DragCard(c, At(where, t));

        Assert.Equal(hand, t.HandOf(0));
        // Compares the card object, not its code, so a different card of the same face on top
        // would fail.
        Assert.Same(top == "" ? discardTop : c, t.M.discard[^1]);
        Assert.Equal(stateAfter, t.M.STATE);
        Assert.True(t.M.noCardInHandMoving);
        var laidOff = t.M.meldZone.Select(p => Cards.Codes(p)).Where((p, i) => p != melds[i]).ToList();
        // A card that stayed in the hand or was discarded must leave all melds unchanged.
        // Otherwise it was laid off, and exactly one meld may differ.
        if (t.M.hand[0].Contains(c) || top != "")
        {
            Assert.Empty(laidOff);
            Assert.False(c.meld);
        }
        else
        {
            Assert.Contains(code, Assert.Single(laidOff).Split(' '));
            Assert.True(c.meld);
        }

        // The next frame puts every card that stayed in the hand back into its row.
        t.Host.Step();
        if (state is not (MELDING or HANDEND))
        {
            // The row is centred by its count: ten cards start at x -300, and the nine left after
            // a discard start at -270.
            var n = t.M.hand[0].Count;
            Assert.All(t.M.hand[0].Select((x, k) => (x, k)), p =>
                Assert.Equal(new Vector3(-30 * n + (60 * p.k), -490, 0), p.x.GameObject.LocalPosition));
        }
    }

    /// <summary>
    /// A hint can accompany a move: 3D dropped on the discard area before drawing is still put
    /// between the hand cards, yet the hint says to draw first. Refusal.None covers an accepted
    /// lay-off, a drop that touches nothing and a plain rearrangement alike.
    /// </summary>
    [Theory]
    [InlineData(WAITFORDISCARD, 1, true, "3D", "125,0", Refusal.NotYourTurn)]
    [InlineData(WAITFORCARDDRAW, 0, true, "3D", "125,0", Refusal.MustDrawFirst)]
    [InlineData(ASKFOREXTRA, 0, false, "3D", "125,0", Refusal.OfferOpen)]
    [InlineData(LAYOFF, 0, true, "3D", "front 1 1", Refusal.BreaksRun)]
    [InlineData(LAYOFF, 0, true, "3D", "front 1 0", Refusal.BreaksSet)]
    [InlineData(WAITFORMELDORDISCARD, 0, false, "8S", "front 1 0", Refusal.NotMelded)]
    [InlineData(LAYOFF, 0, true, "4S", "back 0 0", Refusal.None)]
    [InlineData(LAYOFF, 0, true, "3D", "0,250", Refusal.None)]
    [InlineData(WAITFORDISCARD, 0, true, "3D", "-400,-490", Refusal.None)]
    public void A_drop_that_the_table_refuses_says_which_rule_stopped_it(int state, int onTurn, bool melded, string code, string where, Refusal why)
    {
        var t = Position(state, onTurn, melded);
        var c = t.M.hand[0].First(x => x.ToString() == code);

        t.DragCard(c, At(where, t));

        Assert.Equal(new MoveAnswer(why).Reason, t.Screen.Hud.HintText);
    }

    /// <summary>
    /// Each card is tried on two targets that accept hand cards in this state, a meld's end and the
    /// discard area, so staying put is due to the card and not the place.
    /// </summary>
    [Theory]
    [InlineData("seat 2")]
    [InlineData("discard")]
    [InlineData("own meld")]
    public void A_card_that_is_not_in_the_players_hand_cannot_be_dragged_anywhere(string which)
    {
        var t = Position(LAYOFF, 0);
        var c = which switch
        {
            "seat 2" => t.M.hand[2][4],
            "discard" => t.M.discard[^1],
            _ => t.M.meldZone[0, 0][^1],
        };
        // Records the order within each pile as well as its contents, so a card moved inside its
        // own pile would also be noticed.
        var piles = new[] { t.M.deck, t.M.discard }.Concat(t.M.hand).Concat(t.M.meldZone).Select(p => Cards.Codes(p)).ToList();

        t.DragCard(c, t.MeldEnd(t.M.meldZone[1, 0], front: true));
        t.DragCard(c, new Vector2(125, 0));

        Assert.Equal(piles, new[] { t.M.deck, t.M.discard }.Concat(t.M.hand).Concat(t.M.meldZone).Select(p => Cards.Codes(p)));
        Assert.Equal(LAYOFF, t.M.STATE);
        Assert.True(t.M.noCardInHandMoving);
        // The log tells whether the drag was taken up at all. Seat 2's card writes nothing, while
        // the discard and the own meld card write one line for each of the two drags, giving their
        // meld flag, and still go nowhere.
        Assert.Equal(which == "seat 2" ? 0 : 2, t.Log.Lines.Count(l => l == (which == "own meld" ? "meld is True" : "meld is False")));
    }

    [Fact]
    public void A_drag_pauses_the_layout_of_every_card_but_not_the_deck_picture_until_it_ends_even_when_the_hand_ends_meanwhile()
    {
        var t = Position(WAITFORDISCARD, 0);
        var dragged = t.M.hand[0][2];
        var input = t.Scene.Input;
        // Press, move and release are sent separately, so that frames can run while the card is
        // still held.
        input.Down(input.ToPixels(t.PressPoint(dragged)));
        input.Move(input.ToPixels(new Vector2(-400, 0)));
        t.Host.Step();
        Assert.False(t.M.noCardInHandMoving);
        Assert.Equal(new Vector3(-400, 40, 0), dragged.GameObject.LocalPosition);
        Assert.Equal("meld is False", t.Log.Lines[^1]);

        // Taken with the card already held at its dragged place. The changes below would normally
        // move cards: one goes to the discard pile and one to seat 3, and then the hand ends.
        var before = t.M.Shoe.Select(c => c.GameObject.LocalPosition).ToList();
        t.M.sendThisCardToDiscard(t.M.hand[0][0], 0);
        t.M.sendToHandFromDeck(3);
        // The deck is emptied to give its picture something to show: it must turn fully
        // transparent even while the cards stand still. The cards are put back at the end.
        var rest = t.M.deck.ToList();
        t.M.deck.Clear();
        t.M.STATE = HANDEND;
        t.Host.Step();
        t.Host.Step();
        Assert.Equal(before, t.M.Shoe.Select(c => c.GameObject.LocalPosition));
        Assert.Equal(0, t.M.deckSprite.color.A);

        input.Up(input.ToPixels(new Vector2(-400, 0)));
        t.Host.Step();
        Assert.True(t.M.noCardInHandMoving);
        // The drop at x -400 would put 3D first during play, but the hand has ended, so the order
        // stays. With AH gone, 3D is second of nine: -270 + 60 = -210.
        Assert.Equal("2C 3D 4S 5H 6C 7D 8S 9H KD", t.HandOf(0));
        Assert.Equal(new Vector3(-210, -490, 0), dragged.GameObject.LocalPosition);
        Assert.Equal((97f, 0f), (t.M.discard[^1].GameObject.LocalPosition.X, t.M.discard[^1].GameObject.LocalPosition.Y));
        t.M.deck.AddRange(rest);
    }

    /// <summary>
    /// The layout frame is 1920 by 1080 with its origin in the middle, whatever the view's size. In
    /// a 1280 by 720 view, pixel 1280,720 is the corner 960,540, and the card's 40 makes y 580.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 960, 540, 0, 40)]
    [InlineData(1920, 1080, 0, 0, -960, -500)]
    [InlineData(1280, 720, 640, 360, 0, 40)]
    [InlineData(1280, 720, 1280, 720, 960, 580)]
    public void The_pointer_maps_into_the_layout_frame_by_the_drawn_areas_size_with_the_card_drawn_40_above_it(
        int width, int height, float px, float py, float x, float y)
    {
        var t = Position(WAITFORDISCARD, 0);
        t.Scene.Input.ViewWidth = width;
        t.Scene.Input.ViewHeight = height;
        var c = t.M.hand[0][2];
        var input = t.Scene.Input;

        input.Down(input.ToPixels(t.PressPoint(c)));
        // Given in raw pixels, without ToPixels, because this conversion is what the test checks.
        input.Move(new Vector2(px, py));
        t.Host.Step();

        Assert.Equal((x, y), (c.potentialX, c.potentialY));
        Assert.Equal((width, height), (t.M.actualXRes, t.M.actualYRes));
    }

    /// <summary>
    /// The bounds apply to the card's own position, x between 0 and 250 and y between -100 and 100,
    /// both exclusive. For the pointer, 40 lower, that means y between -140 and 60.
    /// </summary>
    [Theory]
    [InlineData(125, 40, true)]
    [InlineData(249.9f, 99.9f, true)]
    [InlineData(0.1f, -99.9f, true)]
    [InlineData(250, 40, false)]
    [InlineData(125, 100, false)]
    [InlineData(0, 40, false)]
    [InlineData(125, -100, false)]
    public void The_discard_area_excludes_its_edges(float x, float y, bool inside)
    {
        var c = new card { potentialX = x, potentialY = y };
        Assert.Equal(inside, c.checkDragMatch());
    }

    [Fact]
    public void A_tap_outside_meld_mode_does_nothing_and_two_taps_in_it_leave_the_card_where_it_was_unselected()
    {
        var t = Position(WAITFORMELDORDISCARD, 0, seat0Melded: false);
        // Position only assigns the state; here it is entered through changeStateTO and a frame
        // runs before the meld button is tapped.
        t.M.changeStateTO(WAITFORMELDORDISCARD);
        t.Host.Step();
        var c = t.M.hand[0][3];
        var at = c.GameObject.LocalPosition;

        t.TapCard(c);
        Assert.False(c.potentialMeld);
        Assert.Equal(at, c.GameObject.LocalPosition);

        t.Host.Tap(t.Button(t.M.meldButton));
        Assert.Equal(MELDING, t.M.STATE);
        t.TapCard(c);
        Assert.True(c.potentialMeld);
        // Selecting lifts the card by 25, and the second tap must undo that exactly, so repeated
        // taps do not make it drift.
        Assert.Equal(at + new Vector3(0, 25, 0), c.GameObject.LocalPosition);
        t.TapCard(c);
        Assert.False(c.potentialMeld);
        Assert.Equal(at, c.GameObject.LocalPosition);
    }
}
