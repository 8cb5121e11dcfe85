using Velmoran.Engine;
using Velmoran.Game;

namespace Velmoran.Sim;

/// <summary>
/// Plays one whole single-player game with no window: seat 0 by its turn timer or by the pointer
/// player, seats 1 to 3 by their own decisions. Each game has a table of its own, seeded from the run's
/// seed and the game's number, so any game of a run can be replayed alone.
/// </summary>
public sealed class GameSimulation
{
    /// <summary>Steps in which some turn must begin; a table that goes this long without one is stuck.</summary>
    public const long StepsPerTurnLimit = 20_000;

    /// <summary>
    /// A hand still running after this many turns (they take about 75) is one the table failed to end:
    /// the table itself ends every hand at the discard after its 5000th turn, so this is a violation.
    /// </summary>
    public const int EndlessHandTurns = 5001;

    private readonly TableScreen _screen;
    private readonly HeadlessHost _host;
    private readonly InvariantChecker? _checker;
    private readonly int[] _handEnds = new int[7];
    private readonly GameResult _result;
    private readonly int _endlessHandTurns;
    private readonly Seat0PointerPlayer? _player;
    private string? _flowProblem;
    private int _turnsThisHand;

    /// <summary>The index mixed into a game's seed for its crew's own random streams.</summary>
    public const long CrewStream = 0x43524557;

    public GameSimulation(ulong runSeed, int game, Platform platform, TextAsset? playerNames, bool check, Seat0Mode seat0)
        : this(runSeed, game, platform, playerNames, check, seat0, EndlessHandTurns)
    {
    }

    public GameSimulation(ulong runSeed, int game, Platform platform, TextAsset? playerNames, bool check, Seat0Mode seat0, SimCrew crew, CrewTimes? times = null)
        : this(runSeed, game, platform, playerNames, check, seat0, EndlessHandTurns, crew, times)
    {
    }

    internal GameSimulation(ulong runSeed, int game, Platform platform, TextAsset? playerNames, bool check, Seat0Mode seat0, int endlessHandTurns, SimCrew? crew = null, CrewTimes? times = null)
    {
        _endlessHandTurns = endlessHandTurns;
        var scene = new Scene(platform);
        _screen = TableScreen.Build(scene, new TableScreenOptions
        {
            Random = new SeededRandom(SeededRandom.Derive(runSeed, game)),
            PlayerNames = playerNames,
            Sound = false,
        });
        _host = new HeadlessHost(scene);
        _result = new GameResult { Game = game };
        _checker = check ? new InvariantChecker(Table) : null;
        crew ??= SimCrew.Default;
        if (seat0 == Seat0Mode.Computer && crew.Seat0Level == 0)
        {
            crew = crew with { Seat0Level = CrewLevels.Lowest };
        }

        _player = seat0 == Seat0Mode.Pointer && crew.Seat0Level == 0 ? new Seat0PointerPlayer(_screen) : null;
        _result.LeadSeat = crew.LeadSeat(game);
        SeatCrew(crew.Levels(game), SeededRandom.Derive(SeededRandom.Derive(runSeed, game), CrewStream), times);

        Table.StateChanged += OnStateChanged;
        Table.Melded += seat => _result.ContractsMelded[seat]++;
        Table.Bought += _ => _result.Purchases++;
        Table.LaidOff += (seat, c) =>
        {
            _result.WildCardsLaidOff += c.isWildCard ? 1 : 0;
            _result.Seat0LaidOff += seat == TableController.HumanSeat ? 1 : 0;
        };
        Table.StatisticRaised += key => _result.StatisticsRaised[key] = _result.StatisticsRaised.GetValueOrDefault(key) + 1;
    }

    public GameManager Table => _screen.Manager;

    // Only seats that differ from the table's own policy are touched, so a level-1 game is the game it always was.
    private void SeatCrew(int[] levels, ulong seed, CrewTimes? times)
    {
        Table.CrewSeed = seed;
        for (var seat = 0; seat < TableController.Seats; seat++)
        {
            if (levels[seat] == 0 || (levels[seat] == 1 && seat != TableController.HumanSeat))
            {
                continue;
            }

            var strategy = CrewLevels.Create(levels[seat], seed, seat);
            Table.SeatCrew(seat, strategy is not null && times is not null ? new TimedCrew(strategy, times) : strategy);
        }
    }

    public HeadlessHost Host => _host;

    /// <summary>
    /// Plays the game to its end or to the first broken rule (all of them when checking, else a stuck
    /// table or an endless hand), or until <paramref name="abandon"/>, asked after every step, says the
    /// game is no longer needed.
    /// </summary>
    public GameResult Play(Func<bool>? abandon = null)
    {
        _screen.Show();
        long step = 0;
        long lastTurnStep = 0;
        var turns = 0;
        while (Table.STATE != TableController.GAMEEND)
        {
            if (step - lastTurnStep >= StepsPerTurnLimit)
            {
                _result.Violation = $"step {step}: no turn began in {StepsPerTurnLimit} steps (state {Table.STATE}, seat {Table.currentPlayer}, contract {Table.currentMeldTask + 1})";
                break;
            }

            // A gesture of the pointer player is handed out in the next frame, which then runs at once.
            _player?.Act();
            _host.StepToNextEvent();
            step++;
            if (_result.Turns != turns)
            {
                turns = _result.Turns;
                lastTurnStep = step;
            }

            if (_turnsThisHand >= _endlessHandTurns)
            {
                _result.Violation = $"step {step}: endless hand: contract {Table.currentMeldTask + 1} still running after {_endlessHandTurns} turns";
                break;
            }

            if (abandon is not null && abandon())
            {
                _result.Abandoned = true;
                break;
            }

            var problem = _flowProblem ?? (_checker is null ? null : _player?.Surprise ?? _checker.Check());
            if (problem is not null)
            {
                _result.Violation = $"step {step}: {problem}";
                break;
            }
        }

        _result.Steps = step;
        _result.Seat0Gestures = _player?.Gestures ?? 0;
        if (_result.Violation is null && !_result.Abandoned && _checker is not null)
        {
            var missing = Array.FindIndex(_handEnds, n => n != 1);
            if (missing >= 0)
            {
                _result.Violation = $"step {step}: contract {missing + 1} ended {_handEnds[missing]} times";
            }
        }

        Array.Copy(Table.points, _result.FinalPoints, 4);
        var lowest = Table.points.Min();
        for (var seat = 0; seat < 4; seat++)
        {
            _result.Won[seat] = Table.STATE == TableController.GAMEEND && Table.points[seat] == lowest;
        }

        return _result;
    }

    private void OnStateChanged(int from, int to)
    {
        switch (to)
        {
            case TableController.WAITFORCARDDRAW:
                _result.Turns++;
                _turnsThisHand++;
                break;
            case TableController.DEALINGFIRSTHAND:
                _turnsThisHand = 0;
                // Contracts run 1 to 7 in order: a deal follows the end of the contract before it.
                var contract = Table.currentMeldTask;
                var expectedEnds = _handEnds.Take(contract).All(n => n == 1) && _handEnds.Skip(contract).All(n => n == 0);
                if (!expectedEnds)
                {
                    _flowProblem ??= $"contract {contract + 1} dealt out of order";
                }

                break;
            case TableController.HANDEND:
                var index = Table.currentMeldTask;
                if (index is < 0 or > 6)
                {
                    _flowProblem ??= $"a hand ended in contract {index + 1}";
                    break;
                }

                _handEnds[index]++;
                if (_handEnds[index] > 1)
                {
                    _flowProblem ??= $"contract {index + 1} ended a second time";
                }

                _result.Hands++;
                var wentOut = false;
                for (var seat = 0; seat < 4; seat++)
                {
                    if (Table.hand[seat].Count == 0)
                    {
                        _result.WentOut[seat]++;
                        wentOut = true;
                    }
                }

                // A blocked hand, or one the table ended at its turn limit.
                if (!wentOut)
                {
                    _result.HandsNoOneWentOutOf++;
                }

                break;
            case TableController.GAMEEND when from != TableController.HANDEND:
                _flowProblem ??= $"the game ended from state {from}";
                break;
        }
    }
}
