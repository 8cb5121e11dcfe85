/*
 * Checks the panel shown between two hands: its figures, how long it stays, where it lies and what
 * is drawn over it. Most tests start from HandEnded, which plays seat 2's last discard and steps
 * the host once so that the table reaches HANDEND with the hand scored. The layout test compares
 * boxes in table coordinates, and the advert test compares positions in the list DrawingOrder
 * builds by walking the scene.
 */
using System.Globalization;
using System.Numerics;

namespace Velmoran.Game.Tests.Presentation;

public class HandEndPanelTests
{
    /// <summary>
    /// The invariant culture keeps the expected digits the same whatever culture the tests run
    /// under.
    /// </summary>
    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Seat 2 goes out by its discard, the others holding the given cards, the totals before the hand given too.</summary>
    private static TestTable HandEnded(int contract, int[] before)
    {
        var t = TestTable.Dealt();
        t.Arrange(contract, seat: 2, state: WAITFORDISCARD);
        // The earlier totals go in before the discard, because the end of the hand adds its points
        // on top of them.
        before.CopyTo(t.M.points, 0);
        t.Give(0, "KH JK");
        t.Give(1, "3C");
        t.Give(2, "5H");
        t.Give(3, "AH 2D");
        // Seat 2 holds a single card, so the random choice can only take the 5H, which empties the
        // hand and ends it.
        t.M.discardRandomCard();
        t.Host.Step();
        Assert.Equal(HANDEND, t.M.STATE);
        return t;
    }

    /// <summary>
    /// The contract is counted from 0 in the table and from 1 on the panel: 5 is shown as contract
    /// 6 with 7 to follow, and 6 is the last, so no next contract is named.
    /// </summary>
    [Theory]
    [InlineData(0, "Contract 1 be done!", "Next: contract 2, two runs of 3")]
    [InlineData(2, "Contract 3 be done!", "Next: contract 4, two sets of 4")]
    [InlineData(5, "Contract 6 be done!", "Next: contract 7, a set of 3 and a run of 7")]
    [InlineData(6, "Contract 7 be done!", "That were the last contract: the final tally follows!")]
    public void The_panel_shows_each_seats_name_points_left_and_total_with_the_contract_played_and_the_next(int contract, string title, string next)
    {
        var t = HandEnded(contract, [100, 0, 42, 7]);
        var panel = t.Screen.HandEnd;

        Assert.True(panel.IsShown);
        Assert.Equal(title, panel.Title.text);
        Assert.Equal(next, panel.Next.text);
        Assert.Equal(t.M.playerName, panel.Names.Select(x => x.text));
        Assert.Equal(["30", "3", "0", "35"], panel.Left.Select(x => x.text));
        // Each total is the one before plus the points left: 100 + 30 = 130, 0 + 3 = 3, 42 + 0 =
        // 42 and 7 + 35 = 42. Rows stay in seat order and are not sorted by total.
        Assert.Equal(["130", "3", "42", "42"], panel.Totals.Select(x => x.text));

        // The panel's figures are the board's: the totals the hand has just been scored to.
        Assert.Equal(t.M.points.Select(N), panel.Totals.Select(x => x.text));
        for (var seat = 0; seat < 4; seat++)
        {
            Assert.Contains(t.M.playerName[seat] + ": " + panel.Totals[seat].text, t.M.scoresText.text, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_panel_stays_for_the_hand_ends_delay_and_goes_with_the_next_deal_while_the_message_line_is_kept()
    {
        var t = HandEnded(0, [0, 0, 0, 0]);
        var message = t.M.mainText.text;
        // The two runs, 2.9 and then 0.2, bracket the delay: the panel must still be there after
        // the first and gone after 3.1 in all.
        t.Run(2.9f);
        Assert.Equal(HANDEND, t.M.STATE);
        Assert.True(t.Screen.HandEnd.IsShown);
        Assert.Equal(message, t.M.mainText.text);

        t.Run(0.2f);
        Assert.Equal(DEALINGFIRSTHAND, t.M.STATE);
        Assert.False(t.Screen.HandEnd.IsShown);
        t.RunUntil(() => t.M.STATE == HANDEND || t.M.STATE == WAITFORCARDDRAW);
        Assert.False(t.Screen.HandEnd.IsShown);
    }

    [Fact]
    public void Out_of_sight_the_panel_lies_wholly_off_the_table_and_shown_it_keeps_clear_of_seat_0s_hand_the_message_and_the_draw_buttons()
    {
        var t = TestTable.Dealt();
        // The visible table, 1920 by 1080 with its origin in the middle.
        var frame = new Box2(new Vector2(-960, -540), new Vector2(960, 540));
        Assert.False(t.Screen.HandEnd.IsShown);
        // Each object under the panel is checked and not just the panel's own box, since a child
        // could reach into view while its parent lies outside.
        Assert.All(Boxes(t.Screen.HandEnd.Panel), b => Assert.False(b.Overlaps(frame)));

        t = HandEnded(0, [0, 0, 0, 0]);
        Assert.True(t.Screen.HandEnd.Panel.TryGetBox(out var panel));
        Assert.True(frame.Contains(panel.Min) && frame.Contains(panel.Max));
        // Seat 0 still holds its KH and JK, as it was seat 2 that went out, so there are cards
        // here to keep clear of.
        foreach (var c in t.M.hand[0])
        {
            Assert.True(c.GameObject.TryGetBox(out var card));
            Assert.False(panel.Overlaps(card), $"the panel covers seat 0's card at {card}");
        }

        foreach (var button in new[] { t.Screen.DrawFromDeck, t.Screen.DrawFromDiscard })
        {
            Assert.True(button.GameObject.TryGetBox(out var box));
            Assert.False(panel.Overlaps(box), $"the panel covers {button.GameObject.Name}");
        }

        // The message line's two lines (the title and who went out) lie above the panel.
        var message = t.M.mainText.GameObject.WorldPosition;
        // Y grows upwards. Two lines of 0.6 times the text size are taken off the message's
        // position, and what remains must still be above the panel's top edge.
        Assert.True(message.Y - (2 * TableScreenLayout.MainTextSize * 0.6f) > panel.Max.Y);

        // Every cell keeps to the panel.
        foreach (var text in t.Screen.HandEnd.Panel.Children.Select(c => c.GetComponent<Text>()).OfType<Text>())
        {
            TextFitTests.AssertKeptInside(text, panel);
        }
    }

    [Fact]
    public void An_advert_at_a_hand_end_is_drawn_over_the_hand_end_panel()
    {
        var provider = new FakeAdvertProvider();
        var t = new TestTable(advertising: new AdvertSettings { Provider = provider });
        t.Screen.Show();
        t.RunUntil(() => t.M.STATE == WAITFORCARDDRAW);
        t.Run(0.5f);
        t.Arrange(contract: 1, seat: 2, state: WAITFORDISCARD);
        t.Give(2, "5H");
        t.M.discardRandomCard();
        t.Host.Step();
        t.Host.Step();

        Assert.True(t.Screen.AdvertPanel!.IsShown);
        Assert.True(t.Screen.HandEnd.IsShown);
        var order = DrawingOrder(t.Scene);
        // What comes later in the list is drawn over what comes earlier, so the advert needs the
        // higher index.
        Assert.True(order.IndexOf(t.Screen.HandEnd.Panel) < order.IndexOf(t.Screen.AdvertPanel.GameObject));
    }

    /// <summary>Every object of the scene in the order the window draws them: each before its children, siblings in order.</summary>
    public static List<ScreenObject> DrawingOrder(Scene scene)
    {
        // A parent is added before its children are walked, so a root A with children B and D,
        // where B holds C, gives A, B, C, D.
        var order = new List<ScreenObject>();
        void Walk(ScreenObject o)
        {
            order.Add(o);
            foreach (var child in o.Children)
            {
                Walk(child);
            }
        }

        foreach (var root in scene.Roots)
        {
            Walk(root);
        }

        return order;
    }

    private static IEnumerable<Box2> Boxes(ScreenObject root)
    {
        // An object without a box yields nothing itself, but its children are still visited.
        if (root.TryGetBox(out var box))
        {
            yield return box;
        }

        foreach (var child in root.Children)
        {
            foreach (var b in Boxes(child))
            {
                yield return b;
            }
        }
    }
}
