namespace Velmoran.Sim;

/// <summary>
/// Hands the games of a run to the workers in game order, and keeps the lowest game that broke a
/// rule: no game above it is started, and one already playing is given up, since the run stops there.
/// </summary>
public sealed class RunGate(int start, int games, RunStop stop)
{
    private long _taken;
    private int _lowestFailure = int.MaxValue;

    /// <summary>The next game to play; false when there is none left, the run is stopping or a lower game failed.</summary>
    public bool TryTake(out int game)
    {
        game = 0;
        if (stop.Requested)
        {
            return false;
        }

        var index = Interlocked.Increment(ref _taken) - 1;
        if (index >= games)
        {
            return false;
        }

        game = start + (int)index;
        return game <= Volatile.Read(ref _lowestFailure);
    }

    public void Fail(int game)
    {
        var lowest = Volatile.Read(ref _lowestFailure);
        while (game < lowest)
        {
            var seen = Interlocked.CompareExchange(ref _lowestFailure, game, lowest);
            if (seen == lowest)
            {
                return;
            }

            lowest = seen;
        }
    }

    /// <summary>True when a lower game has failed, so <paramref name="game"/> will not be counted.</summary>
    public bool Abandons(int game) => game > Volatile.Read(ref _lowestFailure);
}
