using System.Numerics;
using Velmoran.Engine;

namespace Velmoran.Game;

// The computer crew of the single-player table: the level chosen in the settings is seated as each
// game starts (a change during a game waits for the next), and its name stands on the table.
public sealed partial class MainScreen
{
    // Under the contract's label, in its colour.
    private static readonly Vector2 CrewLabelAt = TableScreenLayout.ContractType + new Vector2(0, -50);

    /// <summary>The crew's name at the table: "Crew: Sea wolves".</summary>
    public Text CrewLabel { get; private set; } = null!;

    /// <summary>The text of the crew's label for a level.</summary>
    public static string CrewText(int level) => "Crew: " + CrewLevels.Name(level);

    private void BuildCrew()
    {
        var table = Table.Controller;
        CrewLabel = Ui.Text(_scene, Table.Root, "CrewLabel", CrewLabelAt, CrewText(GameSettings.For(_scene).Crew), Ui.LabelSize);
        table.StateChanged += (_, to) =>
        {
            if (to != TableController.GETNAMES)
            {
                return;
            }

            var level = GameSettings.For(_scene).Crew;
            // Only a stronger crew draws its seed from the table, so a level-1 game is the game it always was.
            var seed = level > CrewLevels.Lowest ? (ulong)table.Random.Range(0, int.MaxValue) : 0UL;
            CrewLevels.SeatCrew(table, level, seed);
            CrewLabel.text = CrewText(level);
        };
    }
}
