using StbImageSharp;

namespace Velmoran.Desktop.Tests;

/// <summary>
/// The game in a real window on an Xvfb screen, driven with the mouse and keyboard through xdotool:
/// the first start asks for a name, which is typed; the table is opened from the main menu, seat 0 draws
/// and discards a card by dragging it; a second start plays on by itself at a raised clock speed to the
/// end of a hand and shows the statistics. Screenshots go to test-results/screenshots.
/// </summary>
[Collection(WindowCollection.Second)]
[Trait("Category", "Window")]
public class WindowSmokeTests
{
    [SmokeFact]
    public void The_game_opens_a_table_takes_a_drag_and_plays_a_hand_to_its_end_in_a_window()
    {
        var root = Tools.RepositoryRoot();
        var results = Path.Combine(root, "test-results", "screenshots");
        var data = Directory.CreateTempSubdirectory("velmoran-smoke-").FullName;
        try
        {
            using var screen = XvfbSession.Start();
            string log;
            using (var game = RunningGame.Start(screen, data, "--clock-speed", "3", "--seed", "11", "--screenshot-dir", Path.Combine(data, "shots")))
            {
                log = game.LogFile;

                // First start: the name window asks for a name, and its field has the keyboard.
                game.WaitFor("the name window", s => s.Value("name-window") == "shown" && s.Value("focused") == "NameInputField");
                game.Type(PlayerName);
                game.Key("Return");
                var menu = game.WaitFor("the main menu", s => s.Value("name-window") == "hidden" && s.Number("layer") == 0);
                Assert.Equal(PlayerName, menu.Value("name"));
                AssertNotBlank(game.Screenshot(Path.Combine(results, "main-menu.png")));

                Click(game, menu, "SinglePlayer");
                var dealt = game.WaitFor("the first deal", s => s.Number("layer") == 1 && s.Number("state") >= 1 && s.Number("tables") == 1, 60);
                var row = dealt.Cards();
                Assert.Equal(10, row.Length);
                Assert.All(row, c => Assert.Equal(row[0].Y, c.Y));
                Assert.True(row.Zip(row.Skip(1)).All(p => p.First.X < p.Second.X), "seat 0's cards are not one row from left to right");

                var turn = game.WaitFor("seat 0's turn to draw", s => s.Number("state") == 1 && s.Number("player") == 0, 60);
                Click(game, turn, "DrawFromDeck");
                var drawn = game.WaitFor("seat 0 to meld or discard", s => s.Number("seat0") == 11 && s.Number("state") == 2 && s.Number("player") == 0, 30);
                AssertNotBlank(game.Screenshot(Path.Combine(results, "table.png")));

                // Meld mode entered and left with nothing selected: the hint says why.
                game.Key("m");
                game.WaitFor("meld mode", s => s.Number("state") == 3, 15);
                game.Key("m");
                game.WaitFor("the refused meld", s => s.Number("state") == 2 && s.Value("hint") is { Length: > 0 }, 15);
                AssertNotBlank(game.Screenshot(Path.Combine(results, "refused-meld.png")));

                // A hand card lies half under the next one: it is pressed on the part that shows. While it
                // is held over the discard pile, the pile is marked as the place it may go.
                var hand = drawn.Cards();
                var card = hand[0];
                var target = drawn.Value("discard-area")!.Split(' ').Select(float.Parse).ToArray();
                game.DragHolding(card.X - ((hand[1].X - card.X) / 2), card.Y, target[0], target[1] - 60, () =>
                {
                    game.WaitFor("the discard pile marked", s => s.Value("targets")?.StartsWith("discard", StringComparison.Ordinal) == true, 15);
                    AssertNotBlank(game.Screenshot(Path.Combine(results, "drag-targets.png")));
                });
                var after = game.WaitFor("the dragged card on the discard pile", s => s.Number("seat0") == 10 && s.Number("player") != 0, 15);
                Assert.Equal(card.Code, after.Value("top"));

                Assert.Equal(0, game.Close());
            }

            // Second start: the name is kept, so the menu comes at once; seat 0 plays by itself, fast.
            using (var game = RunningGame.Start(screen, data, "--autoplay", "--clock-speed", "40", "--screenshot-dir", Path.Combine(data, "shots")))
            {
                var menu = game.WaitFor("the main menu without the name window", s => s.Number("layer") == 0 && s.Value("name-window") == "hidden" && s.Widget("button", "SinglePlayer") is not null);
                Click(game, menu, "SinglePlayer");
                var ended = game.WaitFor("a hand played to its end", s => s.Number("hands") >= 1, 90);
                AssertNotBlank(game.Screenshot(Path.Combine(results, "hand-end.png")));

                // The game goes on after the hand: leaving it is asked first.
                Click(game, ended, "BackToMenu");
                Click(game, game.WaitFor("the leave question", s => s.Widget("button", "Abandon") is not null, 10), "Abandon");
                Click(game, game.WaitFor("the main menu again", s => s.Number("layer") == 0 && s.Widget("button", "Statistics") is not null), "Statistics");
                game.WaitFor("the statistics screen", s => s.Number("layer") == 2);
                AssertNotBlank(game.Screenshot(Path.Combine(results, "statistics.png")));
                Assert.Equal(0, game.Close());
            }

            var lines = File.ReadAllLines(log);
            Assert.Contains(lines, l => l.StartsWith("table seed 11 game 0: ", StringComparison.Ordinal));
            Assert.Contains(lines, l => l == "contract 1 dealt: seat 0 holds 10 cards");
            Assert.Contains(lines, l => l.StartsWith("contract 1 ended after ", StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.Contains("Exception", StringComparison.Ordinal) || l.StartsWith("   at ", StringComparison.Ordinal));

            // OpenAL's null driver is a device: the sound code ran, with its clips, rather than going silent.
            Assert.Contains(lines, l => l.StartsWith("window open: ", StringComparison.Ordinal) && l.Contains("sound on", StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.StartsWith("sound ", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Typed on the keyboard into the name window: an accent included, as players' names have them.</summary>
    private const string PlayerName = "Anne Bonn\u00e9";

    private static void Click(RunningGame game, RunningGame.State state, string button)
    {
        var at = state.Widget("button", button) ?? throw new Xunit.Sdk.XunitException($"no button {button} is shown:\n{state.Text}");
        game.Click(at.X, at.Y);
    }

    // A blank or failed window is one or two colours; the table shows hundreds.
    private static void AssertNotBlank(string png)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        var colours = new HashSet<int>();
        for (var i = 0; i + 2 < image.Data.Length; i += 3)
        {
            colours.Add((image.Data[i] << 16) | (image.Data[i + 1] << 8) | image.Data[i + 2]);
        }

        Assert.True(colours.Count >= 64, $"{png} shows only {colours.Count} colours");
    }
}
