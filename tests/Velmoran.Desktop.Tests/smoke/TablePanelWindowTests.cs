namespace Velmoran.Desktop.Tests;

/// <summary>
/// The table's panels in a real window under Xvfb, seat 0 playing by itself at a raised clock speed with
/// adverts off: the hand-end panel (saved by the window itself in the draw after the first hand's end,
/// as the hand's end lasts a fraction of a second at this speed), the question before leaving a game
/// in progress (Escape keeps the game), and the game-end panel with the standings, whose Main menu
/// leaves at once. Screenshots go to test-results/screenshots: hand-end-panel.png, leave-dialog.png and
/// game-end.png.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class TablePanelWindowTests
{
    [SmokeFact]
    public void The_hand_end_panel_the_leave_question_and_the_game_end_standings_show_in_a_window()
    {
        var results = Path.Combine(Tools.RepositoryRoot(), "test-results", "screenshots");
        var data = Directory.CreateTempSubdirectory("velmoran-panels-").FullName;
        try
        {
            using var screen = XvfbSession.Start();
            var noAdverts = new Dictionary<string, string> { ["VELMORAN_ADVERTS"] = "0" };
            using var game = RunningGame.StartWith(screen, data, noAdverts, null,
                "--autoplay", "--clock-speed", "40", "--seed", "11", "--screenshot-at-state", "6", "--screenshot-dir", Path.Combine(data, "shots"));
            var menu = VideoWindowTests.NamedMenu(game);
            VideoWindowTests.Click(game, menu, "SinglePlayer");

            // The first hand's end: the window saves its picture by itself.
            var ended = game.WaitFor("the first hand's end on screen", s => s.Number("hands") >= 1 && s.Value("screenshot") is not null, 150);
            Directory.CreateDirectory(results);
            File.Copy(ended.Value("screenshot")!, Path.Combine(results, "hand-end-panel.png"), overwrite: true);

            // Menu in the middle of the second hand asks first; Escape keeps the game.
            var playing = game.WaitFor("the second hand in play", s => s.Number("hands") == 1 && s.Number("state") is >= 1 and <= 7 and not 6, 60);
            VideoWindowTests.Click(game, playing, "BackToMenu");
            var asked = game.WaitFor("the leave question", s => s.Widget("button", "Abandon") is not null && s.Widget("button", "Stay") is not null, 10);
            Assert.Equal(1, asked.Number("layer"));
            game.Screenshot(Path.Combine(results, "leave-dialog.png"));
            game.Key("Escape");
            var kept = game.WaitFor("the question gone and the game going on", s => s.Widget("button", "Abandon") is null && s.Number("frame") > asked.Number("frame") + 30, 10);
            Assert.Equal(1, kept.Number("layer"));

            var over = game.WaitFor("the game's end", s => s.Number("state") == 69 && s.Widget("button", "PlayAgain") is not null, 400);
            Assert.Equal(7, over.Number("hands"));
            game.Screenshot(Path.Combine(results, "game-end.png"));

            // A game that has ended is left at once.
            VideoWindowTests.Click(game, over, "MainMenu");
            game.WaitFor("the main menu", s => s.Number("layer") == 0 && s.Widget("button", "Abandon") is null, 10);
            Assert.Equal(0, game.Close());
            Assert.DoesNotContain(File.ReadAllLines(game.LogFile), l => l.Contains("Exception", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
