/*
 * Builds real table and main screens, loads them with an overlong name or huge counts, and checks
 * geometry instead of drawn pixels. AssertKeptInside turns a text's width and height limits into a
 * box in world space, and BoxOf fetches the plate or panel that must contain it. The limits are
 * tested, not the words' actual extent, so a test must also show that the long value reached the
 * text. The last two tests check brightness and drawing order on the same screens.
 */
using System.Numerics;

namespace Velmoran.Game.Tests.Presentation;

/// <summary>
/// Every text that can grow is given the room it may take (the window draws a longer one smaller), and
/// that room lies inside its plate or panel: names of any length, totals and counts of any size.
/// </summary>
public class TextFitTests
{
    private const string LongName = "Bartholomew Roberts, Terror of the Seven Seas and Scourge of the Spanish Main";

    /// <summary>The text's room (its widest and tallest, one line's height when it sets none) lies inside <paramref name="plate"/>.</summary>
    internal static void AssertKeptInside(Text text, Box2 plate)
    {
        Assert.True(text.MaxWidth > 0, $"{text.GameObject.Name} may grow without limit");
        // A text without a height limit counts as one line, so font size 20 is checked as 26 tall.
        var height = text.MaxHeight > 0 ? text.MaxHeight : text.FontSize * 1.3f;
        var at = text.GameObject.WorldPosition;
        // Half of each limit goes to either side of the text's world position, so the two opposite
        // corners settle whether the whole room fits.
        var room = new Box2(at - new Vector2(text.MaxWidth / 2, height / 2), at + new Vector2(text.MaxWidth / 2, height / 2));
        Assert.True(plate.Contains(room.Min) && plate.Contains(room.Max), $"{text.GameObject.Name}'s room {room} reaches outside {plate}");
    }

    private static Box2 BoxOf(ScreenObject o)
    {
        Assert.True(o.TryGetBox(out var box), $"{o.Name} has no box");
        return box;
    }

    [Fact]
    public void The_tables_name_plates_score_board_and_game_end_panel_keep_long_names_and_large_totals_inside()
    {
        var t = new TestTable(playerName: LongName);
        t.Screen.Show();
        t.RunUntil(() => t.M.STATE == WAITFORCARDDRAW);
        // This is 1073741823, a ten-digit total that can still be doubled without overflowing an
        // int.
        t.M.points[1] = int.MaxValue / 2;
        t.M.updateScores(false);
        Assert.Contains(LongName, t.M.scoresText.text, StringComparison.Ordinal);

        foreach (var name in t.M.opNameDisplay)
        {
            AssertKeptInside(name, BoxOf(name.GameObject.Parent!));
        }

        AssertKeptInside(t.M.scoresText, BoxOf(t.M.scoresText.GameObject));
        // Without a height limit the check above would have measured a single line only.
        Assert.True(t.M.scoresText.MaxHeight > 0);

        t.M.endGame();
        var end = BoxOf(t.M.gameEndMenu);
        AssertKeptInside(t.M.finalMSG, end);
        var texts = t.M.gameEndMenu.Children.Select(c => c.GetComponent<Text>()).OfType<Text>().ToList();
        // Assert.All passes on an empty list, so the count shows that the panel's texts were
        // really found.
        Assert.True(texts.Count > 16);
        Assert.All(texts, text => AssertKeptInside(text, end));
        Assert.Contains(t.Screen.Standings.Names, n => n.text == LongName);
    }

    [Fact]
    public void The_statistics_text_and_tiles_keep_inside_their_panels_at_any_count()
    {
        var store = TestMainScreen.NamedStore();
        // The counts go into the store before the screen is built on it; int.MaxValue is the
        // 2147483647 looked for below.
        store.SetInt("9", int.MaxValue);
        store.SetInt("1", int.MaxValue);
        var t = new TestMainScreen(store);
        t.Tap(t.Screen.Statistics);
        t.Host.Step();

        var general = t.Screen.Stats.generalInfo!;
        Assert.Contains("2147483647", general.text, StringComparison.Ordinal);
        AssertKeptInside(general, BoxOf(general.GameObject.Parent!));
        Assert.True(general.MaxHeight > 0);
        foreach (var label in t.Screen.Stats.curText)
        {
            AssertKeptInside(label, BoxOf(label.GameObject.Parent!));
        }
    }

    [Fact]
    public void The_side_menus_title_and_footer_are_light_on_its_dark_wood_and_keep_to_the_drawer()
    {
        var t = new TestMainScreen(TestMainScreen.NamedStore());
        var drawer = t.Screen.SideMenu.GameObject.FindChild("Drawer")!;
        foreach (var name in new[] { "Title", "Farewell" })
        {
            var text = drawer.FindChild(name)!.GetComponent<Text>()!;
            var c = text.Colour;
            // The weights add up to 1, so white scores 1 while a grey of 0.5 in each channel
            // scores 0.5 and fails.
            Assert.True((0.3f * c.R) + (0.59f * c.G) + (0.11f * c.B) > 0.7f, $"{name} is dark on the dark wood");
            AssertKeptInside(text, BoxOf(drawer));
        }
    }

    [Fact]
    public void The_score_board_and_the_message_line_are_drawn_above_every_card()
    {
        var t = TestTable.Dealt();
        var order = HandEndPanelTests.DrawingOrder(t.Scene);
        // Later entries are drawn over earlier ones, so beating the highest index among the cards
        // beats them all.
        var lastCard = t.M.Game.Children.Max(order.IndexOf);
        Assert.True(order.IndexOf(t.M.scoresText.GameObject) > lastCard);
        Assert.True(order.IndexOf(t.M.mainText.GameObject) > lastCard);
    }
}
