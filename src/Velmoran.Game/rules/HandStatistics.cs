namespace Velmoran.Game;

/// <summary>
/// Which statistics counters a hand's end and a game's end raise for one player, from what the table
/// shows then: the single-player table asks this for seat 0, a shared table's device for its own seat.
/// The keys are raised through <c>raise</c> in the order the statistics have always been counted.
/// </summary>
public static class HandStatistics
{
    /// <summary>The contract whose hand end ends the game (the seventh, counted from 0).</summary>
    public const int LastContract = 6;

    /// <summary>
    /// At a hand's end: the player went out (<paramref name="wentOut"/>) or had not melded. The totals
    /// are those before this hand's points were added to the other seats (the player's own is the same
    /// either way when it went out); <paramref name="wildInMelds"/> tells whether any melded card is wild.
    /// </summary>
    public static void HandEnded(int seat, IReadOnlyList<int> totals, IReadOnlyList<bool> melded, bool wentOut, bool wildInMelds, Action<string> raise)
    {
        ArgumentNullException.ThrowIfNull(totals);
        ArgumentNullException.ThrowIfNull(melded);
        ArgumentNullException.ThrowIfNull(raise);
        if (wentOut)
        {
            WentOut(seat, totals, melded, wildInMelds, raise);
        }

        if (!melded[seat])
        {
            raise(StatisticsKeys.CaughtUnmelded);
        }
    }

    /// <summary>At the game's end: won when no seat has a lower total than the player's.</summary>
    public static void GameEnded(int seat, IReadOnlyList<int> totals, Action<string> raise)
    {
        ArgumentNullException.ThrowIfNull(totals);
        ArgumentNullException.ThrowIfNull(raise);
        raise(Won(seat, totals) ? StatisticsKeys.GamesWon : StatisticsKeys.GamesLost);
    }

    public static bool Won(int seat, IReadOnlyList<int> totals)
    {
        ArgumentNullException.ThrowIfNull(totals);
        for (var s = 0; s < totals.Count; s++)
        {
            if (totals[s] < totals[seat])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The seat with the highest total, the last of equal totals counted from <paramref name="seat"/> round the table.</summary>
    public static int TopSeat(int seat, IReadOnlyList<int> totals)
    {
        ArgumentNullException.ThrowIfNull(totals);
        var best = int.MinValue;
        var top = seat;
        for (var k = 0; k < totals.Count; k++)
        {
            var s = (seat + k) % totals.Count;
            if (totals[s] >= best)
            {
                best = totals[s];
                top = s;
            }
        }

        return top;
    }

    /// <summary>The counters of a hand the player went out of (the first part of <see cref="HandEnded"/>).</summary>
    public static void WentOut(int seat, IReadOnlyList<int> totals, IReadOnlyList<bool> melded, bool wildInMelds, Action<string> raise)
    {
        raise(StatisticsKeys.HandsWon);
        var unmelded = 0;
        for (var s = 0; s < melded.Count; s++)
        {
            if (s != seat && !melded[s])
            {
                unmelded++;
            }
        }

        if (unmelded is 1 or 2)
        {
            raise(StatisticsKeys.OutBeforeSomeMelded);
        }
        else if (unmelded == melded.Count - 1)
        {
            raise(StatisticsKeys.OutBeforeAnyMelded);
        }

        var top = TopSeat(seat, totals);
        if (top != seat && !melded[top])
        {
            raise(StatisticsKeys.OutBeforeTopMelded);
        }

        if (!wildInMelds)
        {
            raise(StatisticsKeys.OutWithoutWilds);
        }
    }
}
