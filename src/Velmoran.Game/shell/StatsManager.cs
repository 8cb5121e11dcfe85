using System.Globalization;
using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// The statistics screen: the general text (first-play date and games played), composed once when the
/// screen first starts, and eight achievement rows brought up to date from the settings store on every
/// frame the screen is shown. Every field but <see cref="val"/> is set by the screen.
/// </summary>
public sealed class StatsManager : Component
{
    /// <summary>The general text.</summary>
    public Text? generalInfo;

    // The three level pictures of each picture set.
    public Picture[] acv1 = [];
    public Picture[] acv2 = [];
    public Picture[] acv3 = [];
    public Picture[] acv4 = [];
    public Picture[] acv5 = [];
    public Picture[] acv6 = [];
    public Picture[] acv7 = [];
    public Picture[] acv8 = [];

    /// <summary>The finishes of levels 1, 2 and 3.</summary>
    public Material[] mat = [];

    /// <summary>Element 0 is the colour of every achieved picture.</summary>
    public Rgba[] color = [];

    /// <summary>The rows' picture widgets.</summary>
    public Image[] curACV = [];

    /// <summary>The rows' label widgets.</summary>
    public Text[] curText = [];

    /// <summary>The count last read.</summary>
    public int val;

    // Each row's label as last composed, kept so that a frame in which no count changed makes no string.
    private readonly string?[] _rowText = new string?[AchievementRow.All.Length];
    private readonly int[] _rowCount = new int[AchievementRow.All.Length];

    /// <summary>The integer under <paramref name="acv"/>, or 0 when the key does not exist.</summary>
    public int getValue(string acv) => Platform.Settings.GetInt(acv, 0);

    /// <summary>The level pictures of picture set 1 to 8.</summary>
    public Picture[] PictureSet(int set) => set switch
    {
        1 => acv1,
        2 => acv2,
        3 => acv3,
        4 => acv4,
        5 => acv5,
        6 => acv6,
        7 => acv7,
        8 => acv8,
        _ => throw new ArgumentOutOfRangeException(nameof(set), set, "Picture sets run from 1 to 8."),
    };

    protected override void Start()
    {
        var games = getValue(StatisticsKeys.GamesPlayed);
        var date = Platform.Settings.GetString(StatisticsKeys.FirstPlayDate, "");
        if (generalInfo is not null)
        {
            generalInfo.text = "Ahoy, matey!\n\nYe came aboard on:\n" + date + "\n\nYe have played "
                + games.ToString(CultureInfo.InvariantCulture) + " total games!\n\n";
        }
    }

    protected override void Update(float deltaTime)
    {
        var rows = AchievementRow.All;
        for (var r = 0; r < rows.Length && r < curText.Length && r < curACV.Length; r++)
        {
            var row = rows[r];
            var c = getValue(row.Key);
            val = c;
            if (_rowText[r] is null || _rowCount[r] != c)
            {
                _rowText[r] = row.Label + c.ToString(CultureInfo.InvariantCulture) + "x";
                _rowCount[r] = c;
            }

            curText[r].text = _rowText[r]!;

            // A count of 0 leaves the row as the screen shows it before anything is achieved.
            var level = row.LevelOf(c);
            if (level > 0)
            {
                var image = curACV[r];
                image.sprite = PictureSet(row.PictureSet)[level - 1];
                image.material = mat[row.FinishByLevel ? level - 1 : 0];
                image.color = color[0];
            }
        }
    }
}
