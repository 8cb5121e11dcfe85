/*
 * Puts a table into a chosen position, asks one of its Check methods, then makes the move or
 * presses the button and compares the two. Selecting prepares the meld cases through real button
 * presses, while Arrange sets seat and state directly for the others. The refusal's reason is also
 * followed into the hint text and the log, and the draw buttons' dimming is held against
 * CheckDraw. The random layoff test tries each card on both ends of each meld, undoing every
 * success so that all tries start from the same position.
 */
namespace Velmoran.Game.Tests.Rules;

/// <summary>
/// The table's "would this move succeed?" answers: each refused move gives its reason, in the hint
/// banner and the log, and the answer always agrees with what the move itself does.
/// </summary>
public class MoveCheckTests
{
    /// <summary>Seat 0 in meld mode after taking the discard, with exactly these cards in hand, all selected.</summary>
    private static TestTable Selecting(int contract, string selected)
    {
        var t = TestTable.Dealt();
        t.UntilHumanDraws();
        Assert.True(t.Screen.DrawFromDiscard.Press());
        t.M.currentMeldTask = contract;
        // KD leads the hand and is skipped by the selection below, so a card is left over when the
        // meld succeeds.
        t.Give(0, "KD " + selected);
        Assert.True(t.M.meldButton.Press());
        // The cards are selected in the order they are written, which the GroupsApart cases depend
        // on.
        foreach (var c in t.M.hand[0].Skip(1))
        {
            Assert.True(t.M.SelectForMeld(0, c));
        }

        return t;
    }

    /// <summary>
    /// Contract 0 takes two sets of three, 1 two runs of three, 2 one of each, and 6 a set of three
    /// with a run of seven. In the first contract 6 row 2S completes the eights and JK stands for
    /// 5D; swapping 6D and 7D keeps the same cards but breaks the order, giving GroupsApart. In "9C
    /// 9D 9S 4H 5H 7H" the set passes and the gap before 7H stops the second group, index 1.
    /// </summary>
    [Theory]
    [InlineData(0, "5H 5S 5D 9C 9D JK", Refusal.None, 0)]
    [InlineData(2, "4H 5H 6H 9C 9D 9S", Refusal.None, 0)]
    [InlineData(0, "5H 5S", Refusal.TooFewSelected, 0)]
    [InlineData(0, "5H 5S 5D 9C 9D 9S 8C", Refusal.TooManySelected, 0)]
    [InlineData(0, "7H 7S 7D 7C JK 7H", Refusal.SameRankSets, 0)]
    [InlineData(0, "5H 5S 6D 9C 9D 9S", Refusal.GroupNotSet, 0)]
    [InlineData(1, "4H 5H 6H 7S 8S 10S", Refusal.GroupNotRun, 1)]
    [InlineData(2, "9C 9D 9S 4H 5H 7H", Refusal.GroupNotRun, 1)]
    [InlineData(2, "4H 9C 5H 9D 6H 9S", Refusal.GroupsApart, 0)]
    [InlineData(0, "5H 9S 5D 9C 5C JK", Refusal.GroupsApart, 0)]
    [InlineData(1, "6H 4H 5H 7S 8S 9S", Refusal.GroupsApart, 0)]
    [InlineData(6, "8C 8D 2S 3D 4D JK 6D 7D 8D 9D", Refusal.None, 0)]
    [InlineData(6, "8C 8D 2S 3D 4D JK 7D 6D 8D 9D", Refusal.GroupsApart, 0)]
    public void A_selection_is_answered_with_the_rule_that_stops_it_and_the_Meld_press_agrees(int contract, string selected, Refusal why, int group)
    {
        var t = Selecting(contract, selected);

        // The check comes before the press, because the press leaves meld mode either way and the
        // question would then be a different one.
        var answer = t.M.CheckMeld(0);
        Assert.Equal(why, answer.Why);
        // The group column is compared for these two refusals only; in the other rows it is a
        // filler.
        if (why is Refusal.GroupNotSet or Refusal.GroupNotRun)
        {
            // Group counts from 0 but the reason counts from 1, so index 1 reads "Group 2".
            Assert.Equal(group, answer.Group);
            Assert.Contains("Group " + (group + 1), answer.Reason);
        }

        Assert.True(t.M.meldButton.Press());
        // A refused press does not stay in meld mode: it falls back to the state where the player
        // may meld or discard.
        Assert.Equal(why == Refusal.None ? LAYOFF : WAITFORMELDORDISCARD, t.M.STATE);
        Assert.Equal(answer.Reason, t.Screen.Hud.HintText);
        Assert.Equal(why != Refusal.None, t.Log.Lines.Contains("move refused: " + answer.Reason));
    }

    [Fact]
    public void When_the_timer_acts_for_the_player_a_line_says_what_it_did()
    {
        var t = TestTable.Dealt();
        t.UntilHumanDraws();
        // The extra 0.05 carries the clock past the limit instead of stopping right on it.
        t.Run(t.M.availableTime + 0.05f);
        Assert.StartsWith("Time ran out: ", t.Screen.Hud.HintText);
        Assert.NotEqual(WAITFORCARDDRAW, t.M.STATE);
    }

    [Fact]
    public void The_networked_Meld_button_keeps_its_words_greyed_while_it_cannot_be_used()
    {
        var t = new TestTable(networked: true);
        t.Host.Step();
        var meld = t.M.meldButton;
        var label = meld.GameObject.Children[0];

        Assert.False(label.ActiveSelf);
        Assert.False(meld.interactable);
        // The button still reports the text of its label while that label is inactive.
        Assert.Equal(label.GetComponent<Text>()!.text, meld.Label);
    }

    [Fact]
    public void The_hint_stays_up_about_four_seconds()
    {
        var t = Selecting(0, "5H 5S");
        Assert.True(t.M.meldButton.Press());
        // The hint must be seen first, or the empty text at the end would prove nothing.
        Assert.NotEqual("", t.Screen.Hud.HintText);

        t.Run(TableHud.HintSeconds + 0.1f);
        Assert.Equal("", t.Screen.Hud.HintText);
    }

    [Fact]
    public void Buttons_that_cannot_act_look_disabled_and_say_why_when_pressed()
    {
        var t = TestTable.Dealt();
        // Waiting for another seat's draw makes the turn the reason for the refusal, as the state
        // itself would allow drawing.
        t.RunUntil(() => t.M.STATE == WAITFORCARDDRAW && t.M.currentPlayer != 0);
        t.Run(0.02f);
        Assert.True(t.Screen.DrawFromDeck.Dimmed);
        // A dimmed button still reacts to a press, and that is how the player learns the reason.
        t.Screen.DrawFromDeck.Press();
        Assert.Equal(new MoveAnswer(Refusal.NotYourTurn).Reason, t.Screen.Hud.HintText);

        t.UntilHumanDraws();
        t.Run(0.02f);
        Assert.False(t.Screen.DrawFromDeck.Dimmed);
        Assert.False(t.Screen.DrawFromDiscard.Dimmed);
        // Seat 0 is on turn but has not drawn, so the missing draw is reported before anything
        // about the selection.
        Assert.Equal(Refusal.MustDrawFirst, t.M.CheckMeld(0).Why);

        Assert.True(t.Screen.DrawFromDiscard.Press());
        t.Run(0.02f);
        Assert.True(t.Screen.DrawFromDeck.Dimmed);
        t.Screen.DrawFromDeck.Press();
        Assert.Equal(new MoveAnswer(Refusal.AlreadyDrawn).Reason, t.Screen.Hud.HintText);
        Assert.Equal(Refusal.NoOffer, t.M.CheckAnswerOffer(0).Why);
    }

    /// <summary>
    /// The draw buttons' looks follow every input of the draw check from one frame to the next: the seat on
    /// turn, the state, seat 0's contract laid down and an empty discard pile, each changed alone.
    /// </summary>
    [Theory]
    [InlineData(1, WAITFORCARDDRAW, "seat")]
    [InlineData(0, WAITFORCARDDRAW, "seat")]
    [InlineData(0, WAITFORCARDDRAW, "state")]
    [InlineData(0, WAITFORMELDORDISCARD, "state")]
    [InlineData(0, WAITFORCARDDRAW, "melded")]
    [InlineData(0, WAITFORCARDDRAW, "discard")]
    [InlineData(2, WAITFORCARDDRAW, "melded")]
    public void The_draw_buttons_follow_each_input_of_the_draw_check(int seat, int state, string change)
    {
        var t = TestTable.Dealt();
        t.Arrange(0, seat, state);
        // This step settles the looks on the starting position, so the second step has to notice
        // the one input that changed.
        t.Host.Step();
        AssertDrawLooks(t);

        switch (change)
        {
            case "seat":
                // The first row hands the turn to seat 0 and the second takes it away, so the
                // looks are tested in both directions.
                t.M.currentPlayer = seat == 0 ? 1 : 0;
                break;
            case "state":
                t.M.STATE = state == WAITFORCARDDRAW ? WAITFORMELDORDISCARD : WAITFORCARDDRAW;
                break;
            case "melded":
                t.M.alreadyMeld[0] = true;
                break;
            case "discard":
                t.M.discard.Clear();
                break;
        }

        t.Host.Step();
        AssertDrawLooks(t);
    }

    private static void AssertDrawLooks(TestTable t)
    {
        // The expected look comes from the check itself, so these rows test that the buttons keep
        // up, not what the draw rule is.
        Assert.Equal(!t.M.CheckDraw(0, DeckZone).IsAllowed, t.Screen.DrawFromDeck.Dimmed);
        Assert.Equal(!t.M.CheckDraw(0, DiscardZone).IsAllowed, t.Screen.DrawFromDiscard.Dimmed);
    }

    /// <summary>
    /// The layoff column is the answer for 9H on a set of eights. Turn state and having melded are
    /// judged before the fit, so BreaksSet appears only in the LAYOFF row.
    /// </summary>
    [Theory]
    [InlineData(WAITFORCARDDRAW, false, Refusal.MustDrawFirst, Refusal.NotMelded)]
    [InlineData(ASKFOREXTRA, false, Refusal.OfferOpen, Refusal.NotMelded)]
    [InlineData(MELDING, false, Refusal.InMeldMode, Refusal.NotMelded)]
    [InlineData(WAITFORDISCARD, true, Refusal.None, Refusal.LayingOffDone)]
    [InlineData(LAYOFF, true, Refusal.None, Refusal.BreaksSet)]
    [InlineData(WAITFORMELDORDISCARD, false, Refusal.None, Refusal.NotMelded)]
    public void A_discard_or_a_layoff_is_answered_by_the_state_it_is_tried_in(int state, bool melded, Refusal discard, Refusal layOff)
    {
        var t = TestTable.Dealt();
        t.Arrange(contract: 0, seat: 0, state: state);
        t.M.alreadyMeld[0] = melded;
        var hand = t.Give(0, "9H 8C");
        var c = hand[0];
        t.Meld(1, 0, "8H 8S 8D");

        Assert.Equal(discard, t.M.CheckDiscard(0, c).Why);
        // Seat 0 is on turn in every row, so seat 1 gets the same refusal whatever the state.
        Assert.Equal(Refusal.NotYourTurn, t.M.CheckDiscard(1, c).Why);
        Assert.Equal(layOff, t.M.CheckLayOff(0, c, t.M.meldZone[1, 0], atFront: true).Why);
        // 8C fits the eights, so it is allowed while laying off; in the other states it meets the
        // same refusal as 9H.
        Assert.Equal(state == LAYOFF ? Refusal.None : layOff, t.M.CheckLayOff(0, hand[1], t.M.meldZone[1, 0], atFront: false).Why);

    }

    /// <summary>
    /// Random positions of seat 0 laying off: random melds of every seat (sets and runs, read either
    /// way, wild cards anywhere) and a hand of random cards. Every answer of the check equals what the
    /// layoff itself does, and the marks of a dragged card are exactly the ends it would stay on.
    /// </summary>
    [Fact]
    public void The_layoff_answer_and_the_marked_targets_equal_the_drops_that_succeed()
    {
        // The fixed seed repeats the same positions on every run, so a failure can be reproduced.
        var random = new Random(7);
        var checkedDrops = 0;
        for (var position = 0; position < 150; position++)
        {
            var t = TestTable.Dealt((ulong)position + 1);
            var contract = random.Next(7);
            t.Arrange(contract, seat: 0, state: LAYOFF);
            for (var seat = 0; seat < 4; seat++)
            {
                // Seat 0 needs its own melds to lay off at all; each other seat melds with a
                // chance of two in three.
                if (seat == 0 || random.Next(3) > 0)
                {
                    for (var g = 0; g < 2; g++)
                    {
                        // A group that would need a fourth copy of a card is drawn again.
                        var group = RandomGroup(random, t.M.GroupKind(g), t.M.GroupLength(g));
                        while (!Available(t, group))
                        {
                            group = RandomGroup(random, t.M.GroupKind(g), t.M.GroupLength(g));
                        }

                        t.Meld(seat, g, group);
                    }
                }
            }

            // The cards are picked from the deck independently, so one code can come up more than
            // once in the hand.
            var hand = t.Deal(0, string.Join(' ', Enumerable.Range(0, 8).Select(_ => CardCodes.Describe(t.M.deck[random.Next(t.M.deck.Count)]))));
            foreach (var c in hand)
            {
                var fits = new HashSet<card>();
                for (var seat = 0; seat < 4; seat++)
                {
                    for (var g = 0; g < 2; g++)
                    {
                        var pile = t.M.meldZone[seat, g];
                        if (pile.Count == 0)
                        {
                            continue;
                        }

                        foreach (var front in new[] { true, false })
                        {
                            // The end card is read before the move, since a card that stays
                            // becomes the new end of the pile.
                            var end = front ? pile[0] : pile[^1];
                            var answer = t.M.CheckLayOff(0, c, pile, front);
                            var stays = t.M.LayOff(0, c, pile, front);
                            Assert.Equal(answer.IsAllowed, stays);
                            // Turn, state and melds are all in order here, so only a bad fit may
                            // refuse the card.
                            Assert.True(stays || answer.Why is Refusal.BreaksSet or Refusal.BreaksRun);
                            if (stays)
                            {
                                fits.Add(end);
                                // Undoing at once gives the other end and the next piles the
                                // original meld, with the card back in the hand.
                                Undo(t, c, pile, front);
                            }

                            checkedDrops++;
                        }
                    }
                }

                // These two values imitate a drag, the step lets the marks be worked out, and both
                // are reset before the next card is tried.
                t.M.noCardInHandMoving = false;
                t.M.DraggedCard = c;
                t.Host.Step();
                Assert.Equal(fits, t.Screen.Hud.MarkedTargets.ToHashSet());
                Assert.True(t.Screen.Hud.DiscardMarked);
                t.M.DraggedCard = null;
                t.M.noCardInHandMoving = true;
            }
        }

        // Eight cards on both ends of seat 0's two melds make 32 drops a position, or 4800 in 150,
        // so passing 5000 shows that other seats' melds were tried too.
        Assert.True(checkedDrops > 5000);
    }

    /// <summary>Takes a card that stayed on a meld back into the hand, unmelded, where it stood.</summary>
    private static void Undo(TestTable t, card c, Pile pile, bool front)
    {
        // The card is looked up in a copy instead of being assumed at one end, and the rest is put
        // back in its order.
        var cards = pile.ToList();
        cards.Remove(c);
        pile.Clear();
        pile.AddRange(cards);
        c.meld = false;
        t.M.hand[0].Add(c);
        Assert.Equal(front ? cards[0] : cards[^1], front ? pile[0] : pile[^1]);
    }

    private static bool Available(TestTable t, string codes)
    {
        var free = t.M.deck.Concat(t.M.discard).Concat(t.M.hand.SelectMany(h => h)).Select(CardCodes.Describe).ToList();
        // Remove takes out one copy and returns false when none is left, so a group with 7H twice
        // needs two free copies. Cards already in melds are not in the list.
        return Cards.Split(codes).All(free.Remove);
    }

    private static readonly string[] Wilds = ["JK", "2H", "2S", "2D", "2C"];

    /// <summary>A group of the kind and length that passes its test: a set of one rank or a run in one suit, read up or down, some cards wild.</summary>
    private static string RandomGroup(Random random, int kind, int length)
    {
        var codes = new List<string>();
        if (kind == SET)
        {
            // This gives ranks 3 to 13; rank 2 is left out because twos are wild.
            var rank = 3 + random.Next(11);
            for (var i = 0; i < length; i++)
            {
                // The first card is never wild, so a set always has a card that fixes its rank;
                // each later one is wild one time in four.
                codes.Add(i > 0 && random.Next(4) == 0 ? Wilds[random.Next(Wilds.Length)] : CardCodes.Code(1 + random.Next(4), rank));
            }
        }
        else
        {
            var suit = 1 + random.Next(4);
            // The highest start keeps the run's top at 13: a length of 3 starts at 3 to 11, a
            // length of 7 at 3 to 7.
            var low = 3 + random.Next(13 - length - 1);
            for (var i = 0; i < length; i++)
            {
                codes.Add(i > 0 && random.Next(4) == 0 ? Wilds[random.Next(Wilds.Length)] : CardCodes.Code(suit, low + i));
            }

            // Reversing half of the runs gives the downward reading and moves the natural first
            // card to the back, so a wild card can also stand in front.
            if (random.Next(2) == 0)
            {
                codes.Reverse();
            }
        }

        return string.Join(' ', codes);
    }
}
