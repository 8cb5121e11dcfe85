/*
 * Plays whole games through GameSimulation with settings kept in memory and checks the GameResult
 * each one returns: no violation, seven hands, the same outcome on a replay. The other tests break
 * one rule on purpose, a hand that outlasts its turn limit or a card in two piles, and look for
 * the report, or feed argument lists to SimCommandLine.Parse and compare the errors or the
 * SimOptions that come back. Each test builds its own platform or table, so none depends on
 * another having run.
 */
using Velmoran.Sim;

namespace Velmoran.Game.Tests.Sim;

public class SimulationTests
{
    [Theory]
    [InlineData(Seat0Mode.Timer)]
    [InlineData(Seat0Mode.Pointer)]
    public void Checked_games_end_in_order_and_replay_move_for_move(Seat0Mode seat0)
    {
        var names = TestTable.NumberedNames();
        // Each call gets a new platform and settings store, so a replay starts from the run seed
        // and the game number alone and nothing an earlier game stored can reach it.
        GameResult Play(int game) =>
            new GameSimulation(runSeed: 77, game, new Platform { Settings = new MemorySettingsStore() }, names, check: true, seat0).Play();

        // ToList plays the four games once; left lazy, each check below would play them again.
        var results = Enumerable.Range(0, 4).Select(Play).ToList();

        Assert.All(results, r => Assert.Null(r.Violation));
        Assert.All(results, r => Assert.Equal(7, r.Hands));
        // Seven hands and seven goings-out over the seats, so exactly one seat's count rises per
        // hand on average and no hand is left without a winner unnoticed.
        Assert.All(results, r => Assert.Equal(7, r.WentOut.Sum()));
        if (seat0 == Seat0Mode.Pointer)
        {
            // The pointer player melds, lays off and goes out; its timer never melds.
            Assert.All(results, r => Assert.True(r.ContractsMelded[0] > 0 && r.Seat0LaidOff > 0 && r.Seat0Gestures > 0));
            // Summed over the four games, because seat 0 may fail to go out in a single one.
            Assert.True(results.Sum(r => r.WentOut[0]) > 0);
        }
        else
        {
            Assert.All(results, r => Assert.Equal((0, 0, 0), (r.ContractsMelded[0], r.Seat0LaidOff, r.Seat0Gestures)));
        }

        // Game 2 is played again alone, after game 3, and must match in points, steps and turns.
        // The last check compares games 1 and 2, since equal results would also come from a
        // simulation that ignored the game number.
        var again = Play(2);
        Assert.Equal(results[2].FinalPoints, again.FinalPoints);
        Assert.Equal(results[2].Steps, again.Steps);
        Assert.Equal(results[2].Turns, again.Turns);
        Assert.NotEqual(results[1].FinalPoints, results[2].FinalPoints);
    }

    [Fact]
    public void A_game_whose_last_fitting_card_sat_in_seat_zeros_hand_now_plays_to_its_end()
    {
        // Game 594 of seed 1: all three computer seats meld in the sixth contract, and the one card that
        // could still be laid off, a two, sits in seat 0's hand, which its timer used to keep for ever.
        var result = new GameSimulation(1, 594, new Platform { Settings = new MemorySettingsStore() }, GameAssets.PlayerNames, check: true, Seat0Mode.Timer).Play();

        Assert.Null(result.Violation);
        Assert.Equal(7, result.Hands);
    }

    [Fact]
    public void A_hand_still_running_after_the_turn_limit_is_a_violation_that_stops_the_game()
    {
        // The limit is lowered so that an ordinary hand (about 75 turns) outlasts it.
        var result = new GameSimulation(1, 3, new Platform { Settings = new MemorySettingsStore() }, TestTable.NumberedNames(), check: false, Seat0Mode.Timer, endlessHandTurns: 30).Play();

        // Two checks, because the pattern is tied only to the end of the text. The contract in the
        // message counts from 1.
        Assert.StartsWith("step ", result.Violation);
        Assert.Matches("endless hand: contract [1-7] still running after 30 turns$", result.Violation);
        // The hand that ran over is not counted as played, so at most six of the seven can be
        // complete.
        Assert.InRange(result.Hands, 0, 6);
    }

    [Fact]
    public void The_checker_reports_a_card_in_two_piles()
    {
        var t = TestTable.Dealt();
        var checker = new InvariantChecker(t.M);
        // The untouched deal must pass first, so that the report below can only come from the card
        // added next.
        Assert.Null(checker.Check());

        // The card is added to seat 1's hand without being taken from seat 2's, so both piles hold
        // it.
        t.M.hand[1].Add(t.M.hand[2][0]);

        Assert.Contains("more than one pile", checker.Check(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--games 3 --seed 1", null)]
    [InlineData("--games 3 --seed 1 --check --start 5 --jobs 2 --store s.db --log l.log", null)]
    [InlineData("--games=3 --seed=18446744073709551615", null)]
    [InlineData("--seed 1", "Option '--games' is required")]
    [InlineData("--games 0 --seed 1", "--games needs a whole number from 1 to 2147483647, not '0'")]
    [InlineData("--games 99999999999 --seed 1", "--games needs a whole number from 1 to 2147483647, not '99999999999'")]
    [InlineData("--games x --seed 1", "--games needs a whole number")]
    [InlineData("--games 3 --seed -1", "--seed needs a whole number from 0 to 18446744073709551615")]
    [InlineData("--games 3 --seed 18446744073709551616", "--seed needs a whole number")]
    [InlineData("--games 3 --seed 1 --jobs 0", "--jobs needs a whole number from 1 to 1024")]
    [InlineData("--games 3 --seed 1 --turbo", "'--turbo'")]
    [InlineData("--games 3 --seed", "--seed")]
    [InlineData("--games 3 --seed 1 --store --check", "--store needs a path, not the option --check")]
    [InlineData("--games 3 --seed 1 --log --check", "--log needs a path, not the option --check")]
    [InlineData("--games 3 --seed 1 --log", "'--log'")]
    [InlineData("--games 3 --seed 1 --check --check", "--check is given more than once")]
    [InlineData("--games 3 --seed 1 --seed 2", "'--seed'")]
    [InlineData("--games 3 --seed 1 --store a.db --store b.db", "'--store'")]
    [InlineData("--games 10 --seed 1 --start 2147483640", "--start plus --games goes past game 2147483647")]
    public void The_command_line_takes_games_and_a_seed_and_refuses_anything_doubtful(string line, string? error)
    {
        // The line is split at single spaces with no quoting, so no value in the cases above can
        // contain a space. The limits there are those of int and ulong. In the last case, ten
        // games from 2147483640 would end at game 2147483649, past the largest int.
        var result = SimCommandLine.Parse(line.Split(' '));

        if (error is null)
        {
            Assert.Empty(result.Errors);
            Assert.Null(result.Action);
        }
        else
        {
            // One error containing the text is enough: the cases give only the telling part of a
            // message, and further errors may stand beside it.
            Assert.Contains(result.Errors, e => e.Message.Contains(error, StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData(null, Seat0Mode.Pointer)]
    [InlineData("pointer", Seat0Mode.Pointer)]
    [InlineData("Pointer", Seat0Mode.Pointer)]
    [InlineData("timer", Seat0Mode.Timer)]
    [InlineData("TIMER", Seat0Mode.Timer)]
    public void Seat0_is_taken_as_the_help_shows_it_in_either_case_and_the_pointer_player_by_default(string? value, Seat0Mode expected)
    {
        // Null leaves the option out altogether, which is how the default gets tested.
        string[] line = value is null ? ["--games", "1", "--seed", "1"] : ["--games", "1", "--seed", "1", "--seat0", value];
        var result = SimCommandLine.Parse(line);

        Assert.Empty(result.Errors);
        Assert.Equal(expected, SimCommandLine.Options(result).Seat0);
        using var help = new StringWriter();
        SimCommandLine.WriteHelp(help);
        Assert.Contains("[default: pointer]", help.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_command_line_gives_the_options_it_read()
    {
        var options = SimCommandLine.Options(SimCommandLine.Parse("--games 7 --seed 9 --start 4 --jobs 3 --check --store s.db".Split(' ')));

        // The whole options object is compared by value, so what the line leaves out, such as the
        // log path, must also equal the SimOptions defaults.
        Assert.Equal(new SimOptions { Games = 7, Seed = 9, Start = 4, Jobs = 3, Check = true, StorePath = "s.db" }, options);
        Assert.Equal(Environment.ProcessorCount, SimCommandLine.Options(SimCommandLine.Parse(["--games", "1", "--seed", "1"])).Jobs);
    }
}
