using System.Numerics;
using Velmoran.Engine;
using Velmoran.RoomProtocol;

namespace Velmoran.Game;

// The end of a shared game: the same standings on every device (names and totals from the service's
// view, lowest total first, the winner marked), this device's own result above them, and the way back.
public sealed partial class SharedTableScreen
{
    private static readonly Vector2 ResultAt = new(0, 250);

    /// <summary>The game-end panel over the table, shown once the service says the game is over.</summary>
    public ScreenObject GameEndPanel { get; private set; } = null!;

    public GameEndStandings Standings { get; private set; } = null!;

    /// <summary>This device's own result: won, lost, or watched.</summary>
    public Text Result { get; private set; } = null!;

    public Button MainMenu { get; private set; } = null!;

    private void BuildGameEnd(ScreenObject ui, MultiplayerOptions options)
    {
        var end = Ui.Node(_scene, ui, "GameEndMenu", Vector2.Zero);
        Ui.AddImage(end, ShellPictures.Panel, TableScreenLayout.GameEndPanelSize, catchesPointer: true);
        Result = Ui.Text(_scene, end, "FinalMessage", ResultAt, "", Ui.BodySize, Ui.Ink);
        Result.MaxWidth = TableScreenLayout.GameEndPanelSize.X - (2 * Ui.Margin);
        var (places, names, totals, marks) = TableScreen.StandingRows(_scene, end);
        Standings = new GameEndStandings(places, names, totals, marks);
        MainMenu = Ui.Button(_scene, end, "MainMenu", "Main menu", new Vector2(0, TableScreenLayout.RateUs.Y), Ui.SmallButton, () => ToMenu(options), "Enter");
        end.SetActive(false);
        GameEndPanel = end;
    }

    private void ShowGameEnd(TableView v)
    {
        GameEndPanel.SetActive(v.GameOver);
        if (!v.GameOver)
        {
            return;
        }

        Standings.Show(v.Points, v.Names);
        Result.text = v.Seat < 0 ? "The game is over. Ye watched it to the end."
            : HandStatistics.Won(v.Seat, v.Points) ? "Alas, ye WON!!! \n With a final score of " + v.Points[v.Seat] + " points!!!"
            : "Ye lost with " + v.Points[v.Seat] + ", scallywag $ \n Better try harder next time!";
    }
}
