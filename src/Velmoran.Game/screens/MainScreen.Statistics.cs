using System.Numerics;
using Velmoran.Engine;

namespace Velmoran.Game;

// Layer 2, the statistics: the title along the top, the general text on a panel down the left with the
// Back button under it, and the eight achievements as a grid of four columns and two rows of tiles on
// the right, each tile a medal over its label and count.
public sealed partial class MainScreen
{
    private const int GridColumns = 4;
    private const float GridGap = 20f;

    /// <summary>A tile's label is a size under the other labels, so the longest ("Velmoraned Top Player") fits its width.</summary>
    private const float TileLabelSize = Ui.LabelSize - 2;

    /// <summary>How an achievement not yet reached is drawn: the locked picture, dimmed.</summary>
    public static readonly Rgba LockedColour = new(0.55f, 0.55f, 0.55f, 1);

    private static readonly float TitleY = (Ui.Height / 2) - Ui.Margin - (Ui.TitleSize / 2);
    private static readonly float ContentTop = 380f;
    private static readonly float ContentBottom = -380f;
    private static readonly float GeneralLeft = -(Ui.Width / 2) + Ui.Margin;
    private static readonly float GeneralRight = -440f;
    private static readonly float GridLeft = GeneralRight + Ui.Margin;
    private static readonly float GridRight = (Ui.Width / 2) - Ui.Margin;
    private static readonly Vector2 MedalSize = new(180, 180);
    private static readonly Vector2 MedalAt = new(0, 50);
    private static readonly Vector2 LabelAt = new(0, -110);
    private const float GeneralTextY = 40f;

    private ScreenObject BuildStatistics(ScreenObject layers)
    {
        var layer = NewLayer(layers, "Statistics");
        Ui.Text(_scene, layer, "Title", new Vector2(0, TitleY), "Captain's Log", Ui.TitleSize);

        var generalX = (GeneralLeft + GeneralRight) / 2;
        var general = Ui.Image(_scene, layer, "GeneralPanel", new Vector2(generalX, (ContentTop + ContentBottom) / 2),
            ShellPictures.Panel, new Vector2(GeneralRight - GeneralLeft, ContentTop - ContentBottom)).GameObject;
        var generalInfo = Ui.Text(_scene, general, "GeneralInfo", new Vector2(0, GeneralTextY), "", Ui.BodySize, Ui.Ink);

        // The text grows with the count of games and the date's length: it keeps inside its panel, drawn smaller.
        generalInfo.MaxWidth = GeneralRight - GeneralLeft - (2 * Ui.Margin);
        generalInfo.MaxHeight = ContentTop - ContentBottom - (2 * Ui.Margin) - (2 * MathF.Abs(GeneralTextY));
        BackButton(layer, StatisticsLayer, new Vector2(generalX, -(Ui.Height / 2) + Ui.Margin + (Ui.SmallButton.Y / 2)));

        var rows = AchievementRow.All;
        var gridRows = (rows.Length + GridColumns - 1) / GridColumns;
        var tile = new Vector2(
            (GridRight - GridLeft - (GridGap * (GridColumns - 1))) / GridColumns,
            (ContentTop - ContentBottom - (GridGap * (gridRows - 1))) / gridRows);
        var medals = new Image[rows.Length];
        var labels = new Text[rows.Length];
        for (var r = 0; r < rows.Length; r++)
        {
            var (column, line) = (r % GridColumns, r / GridColumns);
            var at = new Vector2(
                GridLeft + (tile.X / 2) + ((tile.X + GridGap) * column),
                ContentTop - (tile.Y / 2) - ((tile.Y + GridGap) * line));
            var cell = Ui.Image(_scene, layer, "Achievement" + (r + 1), at, ShellPictures.Panel, tile).GameObject;
            medals[r] = Ui.Image(_scene, cell, "Medal", MedalAt, ShellPictures.AchievementLocked, MedalSize);
            medals[r].color = LockedColour;
            labels[r] = Ui.Text(_scene, cell, "Label", LabelAt, rows[r].Label + "0x", TileLabelSize, Ui.Ink);

            // The label and its count keep inside the tile, however high the count goes.
            labels[r].MaxWidth = tile.X - (2 * GridGap);
            labels[r].MaxHeight = 2 * TileLabelSize * Ui.LineHeight;
        }

        Stats = layer.AddComponent<StatsManager>();
        Stats.generalInfo = generalInfo;
        Stats.acv1 = ShellPictures.Achievement(1);
        Stats.acv2 = ShellPictures.Achievement(2);
        Stats.acv3 = ShellPictures.Achievement(3);
        Stats.acv4 = ShellPictures.Achievement(4);
        Stats.acv5 = ShellPictures.Achievement(5);
        Stats.acv6 = ShellPictures.Achievement(6);
        Stats.acv7 = ShellPictures.Achievement(7);
        Stats.acv8 = ShellPictures.Achievement(8);
        Stats.mat = ShellPictures.Finishes();
        Stats.color = [Rgba.White];
        Stats.curACV = medals;
        Stats.curText = labels;
        return layer;
    }
}
