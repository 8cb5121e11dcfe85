using System.Globalization;
using System.Numerics;
using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// The panel shown at a hand's end: per seat its name, the points of the cards left in its hand and its
/// running total, with the contract just played and the next one. It is filled from the table once the
/// hand has been scored and goes when the table leaves the hand's end; it keeps no state of the table's,
/// only its widgets. Out of sight it lies parked off the table, as the deck's cards do, rather than
/// switched off: its widgets then start with the table's, and its first showing costs a simulated game
/// no frame of its own.
/// </summary>
public sealed class HandEndPanel
{
    private readonly TableController _table;
    private readonly Vector3 _place;

    public HandEndPanel(TableController table, ScreenObject panel, Text title, Text next, Text[] names, Text[] left, Text[] totals)
    {
        ArgumentNullException.ThrowIfNull(table);
        _table = table;
        Panel = panel;
        Title = title;
        Next = next;
        Names = names;
        Left = left;
        Totals = totals;
        _place = panel.LocalPosition;
        _hideOnLeaving = (_, to) =>
        {
            if (to != TableController.HANDEND)
            {
                _table.StateChanged -= _hideOnLeaving;
                _waitsToHide = false;
                Hide();
            }
        };
        Hide();
        table.HandScored += Show;
    }

    // Shown, the panel follows the table's state until the table leaves the hand's end; the many changes
    // of state between hands then cost it nothing.
    private readonly Action<int, int> _hideOnLeaving;
    private bool _waitsToHide;

    public ScreenObject Panel { get; }

    public Text Title { get; }

    public Text Next { get; }

    /// <summary>Per seat, in seat order: the name, the points left in the hand, and the total.</summary>
    public IReadOnlyList<Text> Names { get; }

    public IReadOnlyList<Text> Left { get; }

    public IReadOnlyList<Text> Totals { get; }

    public bool IsShown => Panel.LocalPosition == _place;

    public void Hide() => Panel.LocalPosition = _place with { X = TableController.EXILE };

    private void Show()
    {
        var t = _table;
        var played = t.currentMeldTask;
        Title.text = "Contract " + Number(played + 1) + " be done!";
        var last = played + 1 >= t.meldPattern.GetLength(0);
        Next.text = last
            ? "That were the last contract: the final tally follows!"
            : "Next: contract " + Number(played + 2) + ", " + ContractText.Of(t.meldPattern, played + 1);
        for (var seat = 0; seat < TableController.Seats; seat++)
        {
            Names[seat].text = t.playerName[seat] ?? "";
            Left[seat].text = Number(t.HandPoints(seat));
            Totals[seat].text = Number(t.points[seat]);
        }

        Panel.LocalPosition = _place;
        if (!_waitsToHide)
        {
            _waitsToHide = true;
            t.StateChanged += _hideOnLeaving;
        }
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
