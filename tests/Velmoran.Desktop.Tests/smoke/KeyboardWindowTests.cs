/*
 * Plays one turn through RunningGame, which sends the keys with xdotool and reads the game's state
 * from its smoke file. The game runs in its own process, so the test waits for the state a step
 * leads to before it sends keys that depend on it. The fixed seed is meant to repeat the same
 * deal, yet the card to discard is read from the state and not written into the test.
 */
using StbImageSharp;

namespace Velmoran.Desktop.Tests;

/// <summary>
/// The game in a real window played from the keyboard alone (xdotool's keys): the name typed, the table
/// opened by Tab and Enter, a card drawn, the focus moved over the hand and a card discarded by its key.
/// Screenshots of the focused menu button and of the focus at the table go to test-results/screenshots.
/// </summary>
[Collection(WindowCollection.Third)]
[Trait("Category", "Window")]
public class KeyboardWindowTests
{
    [SmokeFact]
    public void The_keyboard_alone_opens_the_table_and_plays_seat_0s_turn_with_the_focus_framed()
    {
        var root = Tools.RepositoryRoot();
        var results = Path.Combine(root, "test-results", "screenshots");
        var data = Directory.CreateTempSubdirectory("velmoran-keys-").FullName;
        try
        {
            using var screen = XvfbSession.Start();
            using var game = RunningGame.Start(screen, data, "--clock-speed", "3", "--seed", "11", "--screenshot-dir", Path.Combine(data, "shots"));
            game.WaitFor("the name window", s => s.Value("name-window") == "shown" && s.Value("focused") == "NameInputField");
            game.Type("Mary Read");
            game.Key("Return");
            game.WaitFor("the main menu", s => s.Value("name-window") == "hidden" && s.Number("layer") == 0);

            game.Key("Tab");
            game.WaitFor("Single Player focused", s => s.Value("button-focus") == "SinglePlayer", 15);
            AssertNotBlank(game.Screenshot(Path.Combine(results, "menu-focus.png")));
            game.Key("Return");
            game.WaitFor("seat 0's turn to draw", s => s.Number("layer") == 1 && s.Number("state") == 1 && s.Number("player") == 0, 60);

            game.Key("d");
            // The draw takes the hand from 10 cards to 11 and the state from 1 to 2. Asking for
            // all of it in one reading avoids going on while the draw is half done.
            var drawn = game.WaitFor("seat 0 to meld or discard", s => s.Number("seat0") == 11 && s.Number("state") == 2 && s.Number("player") == 0, 30);
            // The first Right lands on the first card, so three presses reach index 2.
            var third = drawn.Cards()[2].Code;
            game.Key("Right");
            game.Key("Right");
            game.Key("Right");
            game.WaitFor("the focus on the third card", s => s.Value("key-focus") == third, 15);
            // Tab moves the focus among the buttons while the card keeps its own, which is why x
            // below still discards the third card.
            game.Key("Tab");
            game.WaitFor("a button focused at the table", s => s.Value("button-focus") is { Length: > 1 }, 15);
            AssertNotBlank(game.Screenshot(Path.Combine(results, "keyboard-focus.png")));

            game.Key("x");
            var after = game.WaitFor("the focused card discarded", s => s.Number("seat0") == 10 && s.Number("player") != 0, 15);
            Assert.Equal(third, after.Value("top"));
            Assert.Equal(0, game.Close());
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static void AssertNotBlank(string png)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        var colours = new HashSet<int>();
        // Each pixel is three bytes, packed into one int so that the set counts distinct colours.
        // A window that drew nothing would yield far fewer than 64.
        for (var i = 0; i + 2 < image.Data.Length; i += 3)
        {
            colours.Add((image.Data[i] << 16) | (image.Data[i + 1] << 8) | image.Data[i + 2]);
        }

        Assert.True(colours.Count >= 64, $"{png} shows only {colours.Count} colours");
    }
}
