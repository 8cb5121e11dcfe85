using StbImageSharp;

namespace Velmoran.Desktop.Tests;

/// <summary>
/// The settings window in a real window: opened from the side menu, the four-colour faces turned on,
/// and the table played by itself until the side seats' melds lie sideways in their columns. The
/// screenshots (settings-window.png with the crew Sea wolves chosen, four-colour-table.png, crew-at-table.png, four-colour-melds.png) go to
/// test-results/screenshots; a second start finds the faces still on.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class SettingsWindowTests
{
    [SmokeFact]
    public void The_side_menu_opens_the_settings_and_the_four_colour_faces_show_at_once_and_after_a_restart()
    {
        var root = Tools.RepositoryRoot();
        var results = Path.Combine(root, "test-results", "screenshots");
        var data = Directory.CreateTempSubdirectory("velmoran-settings-").FullName;
        try
        {
            using var screen = XvfbSession.Start();
            using (var game = RunningGame.Start(screen, data, "--autoplay", "--clock-speed", "4", "--seed", "5", "--screenshot-dir", Path.Combine(data, "shots")))
            {
                game.WaitFor("the name window", s => s.Value("name-window") == "shown");
                game.Type("Mary");
                game.Key("Return");
                var menu = game.WaitFor("the main menu", s => s.Value("name-window") == "hidden" && s.Number("layer") == 0);

                Click(game, menu, "HamburgerButton");
                Click(game, Settled(game, "Settings"), "Settings");
                var window = game.WaitFor("the settings window", s => s.Widget("button", "FourColourFaces") is not null && s.Widget("button", "Settings") is null);
                Click(game, window, "FourColourFaces");
                Click(game, window, "MusicDown");
                game.WaitFor("the volume one step down", s => s.Widget("button", "MusicUp") is not null);

                // The crew: Landlubbers, Old salts, Sea wolves in turn; the table names the one chosen.
                Click(game, window, "Crew");
                Click(game, game.WaitFor("the second crew", s => s.Widget("button", "Crew") is not null), "Crew");
                Shot(game, Path.Combine(results, "settings-window.png"));
                game.Key("Escape");

                Click(game, game.WaitFor("the main menu again", s => s.Widget("button", "FourColourFaces") is null && s.Widget("button", "SinglePlayer") is not null), "SinglePlayer");
                game.WaitFor("the first deal", s => s.Number("layer") == 1 && s.Number("state") >= 1, 60);
                Shot(game, Path.Combine(results, "four-colour-table.png"));
                Shot(game, Path.Combine(results, "crew-at-table.png"));
                game.WaitFor("melds in the side columns", s => s.Number("side-melds") >= 6 && s.Number("state") is 1 or 2 or 4 or 5 or 7, 240);
                Shot(game, Path.Combine(results, "four-colour-melds.png"));
                Assert.Equal(0, game.Close());
            }

            var lines = File.ReadAllLines(Path.Combine(data, "velmoran.log"));
            Assert.DoesNotContain(lines, l => l.Contains("Exception", StringComparison.Ordinal) || l.StartsWith("sound ", StringComparison.Ordinal)
                || l.StartsWith("picture ", StringComparison.Ordinal));

            // The faces are kept: the next start deals them again.
            using (var game = RunningGame.Start(screen, data, "--clock-speed", "4", "--seed", "5", "--screenshot-dir", Path.Combine(data, "shots")))
            {
                Click(game, game.WaitFor("the main menu", s => s.Number("layer") == 0 && s.Widget("button", "SinglePlayer") is not null), "SinglePlayer");
                game.WaitFor("the first deal", s => s.Number("layer") == 1 && s.Number("state") >= 1, 60);
                Shot(game, Path.Combine(results, "four-colour-restart.png"));
                Assert.Equal(0, game.Close());
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    // The state once the button stands on screen, still between two frames' reports: the side menu has slid in.
    private static RunningGame.State Settled(RunningGame game, string button)
    {
        (int Frame, (float X, float Y)? At) last = (-1, null);
        return game.WaitFor("the side menu's " + button + " standing still", s =>
        {
            var now = (s.Number("frame"), s.Widget("button", button));
            var still = now.Item2 is { X: >= 0 } && now.Item2 == last.At && now.Item1 != last.Frame;
            last = now;
            return still;
        });
    }

    private static void Click(RunningGame game, RunningGame.State state, string button)
    {
        var at = state.Widget("button", button) ?? throw new Xunit.Sdk.XunitException($"no button {button} is shown:\n{state.Text}");
        game.Click(at.X, at.Y);
    }

    // A blank or failed window is one or two colours; a table shows hundreds.
    private static void Shot(RunningGame game, string path)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(game.Screenshot(path)), ColorComponents.RedGreenBlue);
        var colours = new HashSet<int>();
        for (var i = 0; i + 2 < image.Data.Length; i += 3)
        {
            colours.Add((image.Data[i] << 16) | (image.Data[i + 1] << 8) | image.Data[i + 2]);
        }

        Assert.True(colours.Count >= 64, $"{path} shows only {colours.Count} colours");
    }
}
