namespace Velmoran.Desktop.Tests;

/// <summary>
/// A house advert in a real window under Xvfb: seat 0 plays by itself at a raised clock speed; after the
/// second contract the advert covers the table and the game stands still under it; Close lets the third
/// contract be dealt. The screenshot goes to test-results/screenshots/advert.png.
/// </summary>
[Collection(WindowCollection.Second)]
[Trait("Category", "Window")]
public class AdvertWindowTests
{
    [SmokeFact]
    public void After_the_second_contract_a_house_advert_covers_the_table_until_it_is_closed()
    {
        var results = Path.Combine(Tools.RepositoryRoot(), "test-results", "screenshots");
        var data = Directory.CreateTempSubdirectory("velmoran-advert-").FullName;
        try
        {
            using var screen = XvfbSession.Start();
            using var game = RunningGame.Start(screen, data, "--autoplay", "--clock-speed", "40", "--seed", "11", "--screenshot-dir", Path.Combine(data, "shots"));
            var menu = VideoWindowTests.NamedMenu(game);
            VideoWindowTests.Click(game, menu, "SinglePlayer");

            var shown = game.WaitFor("the advert", s => s.Widget("button", "AdvertClose") is not null, 150);
            Assert.Equal(2, shown.Number("hands"));
            Assert.Equal(6, shown.Number("state"));
            game.Screenshot(Path.Combine(results, "advert.png"));

            // The game stands still under the advert: frames go on, the hand's end stays.
            Thread.Sleep(1500);
            var still = game.WaitFor("a later frame", s => s.Number("frame") > shown.Number("frame") + 60, 10);
            Assert.Equal(6, still.Number("state"));
            Assert.Equal(2, still.Number("hands"));

            VideoWindowTests.Click(game, still, "AdvertClose");
            game.WaitFor("the third contract", s => s.Widget("button", "AdvertClose") is null && s.Number("hands") == 2 && s.Number("state") is >= 1 and not 6, 20);
            Assert.Equal(0, game.Close());

            var lines = File.ReadAllLines(game.LogFile);
            Assert.Contains("contract 3 dealt: seat 0 holds 10 cards", lines);
            Assert.DoesNotContain("This Ad is not ready yet", lines);
            Assert.DoesNotContain(lines, l => l.StartsWith("Advert", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
