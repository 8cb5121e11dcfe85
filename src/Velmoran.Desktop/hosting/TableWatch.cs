using Velmoran.Engine;
using Velmoran.Game;

namespace Velmoran.Desktop;

/// <summary>
/// Gives every table the window opens a random source of its own, drawn from the run's seed and the
/// table's number as the runner draws game g of a run, and logs the seed so a reported game can be
/// replayed there. Also logs each deal and hand end, which the smoke test reads.
/// </summary>
public sealed class TableWatch
{
    private readonly TableController _table;
    private readonly ILog _log;
    private readonly ulong _runSeed;
    private card[]? _madeOrder;
    private int _tables;
    private int _hands;

    public TableWatch(TableController table, ILog log, ulong runSeed)
    {
        _table = table;
        _log = log;
        _runSeed = runSeed;

        // The first table is seeded before it is first shown, since its creation draws from it.
        table.Random = new SeededRandom(SeededRandom.Derive(runSeed, 0));
        table.StateChanged += OnStateChanged;
    }

    /// <summary>Tables opened so far.</summary>
    public int Tables => _tables;

    /// <summary>Hands that have ended so far.</summary>
    public int HandsEnded => _hands;

    /// <summary>The line that names a table's seed and how the runner replays it.</summary>
    public static string SeedLine(ulong runSeed, int game) =>
        $"table seed {runSeed} game {game}: the runner deals this table's cards with --seed {runSeed} --start {game} --games 1";

    private void OnStateChanged(int from, int to)
    {
        if (to == TableController.GETNAMES)
        {
            var game = _tables++;
            if (game == 0)
            {
                // Every card is in the deck now, in the order the table made them.
                _madeOrder = [.. _table.deck];
            }
            else
            {
                // A table shown again starts its game where a new table would: its gathered deck is put
                // back in the order the cards were made (the first shuffle comes next), through the
                // table's own pile moves (to the empty discard pile and back), and the draw a new table
                // makes for its first seat when it is made is made here too.
                var deck = _table.deck;
                var discard = _table.discard;
                if (_madeOrder is not null && deck.Count == _madeOrder.Length && discard.Count == 0)
                {
                    foreach (var c in _madeOrder)
                    {
                        _table.sendThisCardFromTO(c, deck, discard);
                    }

                    foreach (var c in _madeOrder)
                    {
                        _table.sendThisCardFromTO(c, discard, deck);
                    }
                }

                var random = new SeededRandom(SeededRandom.Derive(_runSeed, game));
                _ = random.Range(0, 4);
                _table.Random = random;
            }

            _log.Write(SeedLine(_runSeed, game));
        }
        else if (from == TableController.DEALINGFIRSTHAND && to == TableController.WAITFORCARDDRAW)
        {
            _log.Write($"contract {_table.currentMeldTask + 1} dealt: seat 0 holds {_table.hand[0].Count} cards");
        }
        else if (to == TableController.HANDEND)
        {
            _hands++;
            _log.Write($"contract {_table.currentMeldTask + 1} ended after {_table.TurnsThisHand} turns");
        }
        else if (to == TableController.GAMEEND)
        {
            _log.Write("game ended");
        }
    }
}
