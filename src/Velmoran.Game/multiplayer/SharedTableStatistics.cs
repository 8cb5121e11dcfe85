using Velmoran.Engine;
using Velmoran.RoomProtocol;

namespace Velmoran.Game;

/// <summary>
/// Counts this device's player's statistics at a shared table from the views of its own seat, as the
/// single-player table counts seat 0's (<see cref="HandStatistics"/>): at each hand's end once, at the
/// game's end once. The other seats' totals before the hand are those of the last view of the hand.
/// The game's end still shows the last hand as it ended, so that hand is counted then if its own end was
/// not seen (a table clock faster than its views, or a device away at that moment); an earlier hand
/// whose end was not seen is not counted, since the next deal has gathered its cards.
/// </summary>
public sealed class SharedTableStatistics(ISettingsStore store)
{
    private readonly HashSet<int> _handsCounted = [];
    private int[] _totalsBefore = [];
    private bool _gameCounted;

    /// <summary>Keys raised so far, in order (for the device's own checks).</summary>
    public List<string> Raised { get; } = [];

    /// <summary>Looks at a newer view of the table.</summary>
    public void See(TableView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (view.Seat < 0)
        {
            return;
        }

        if ((view.State == TableController.HANDEND || view.GameOver) && _handsCounted.Add(view.Contract))
        {
            var totals = _totalsBefore.Length == view.Points.Length ? _totalsBefore : view.Points;
            var wentOut = view.HandCounts[view.Seat] == 0;
            HandStatistics.HandEnded(view.Seat, totals, view.Melded, wentOut, WildInMelds(view), Raise);
            if (view.Contract >= HandStatistics.LastContract)
            {
                Raise(StatisticsKeys.GamesPlayed);
            }
        }
        else if (view.State != TableController.HANDEND && !view.GameOver)
        {
            _totalsBefore = view.Points;
        }

        if (view.GameOver && !_gameCounted)
        {
            _gameCounted = true;
            HandStatistics.GameEnded(view.Seat, view.Points, Raise);
        }
    }

    private static bool WildInMelds(TableView view)
    {
        foreach (var meld in view.Melds)
        {
            foreach (var c in meld)
            {
                if (CardCodes.TryParse(c.Code, out var type, out var number) && (type < 0 || number == 2))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private void Raise(string key)
    {
        store.Increment(key);
        Raised.Add(key);
    }
}
