using Velmoran.Sim;

namespace Velmoran.Game.Tests.Sim;

public class SimulationTests
{
    [Fact]
    public void Checked_games_end_in_order_and_replay_move_for_move()
    {
        var names = TestTable.NumberedNames();
        GameResult Play(int game) =>
            new GameSimulation(runSeed: 77, game, new Platform { Settings = new MemorySettingsStore() }, names, check: true).Play();

        var results = Enumerable.Range(0, 4).Select(Play).ToList();

        Assert.All(results, r => Assert.Null(r.Violation));
        Assert.All(results, r => Assert.Equal(7, r.Hands));
        Assert.All(results, r => Assert.Equal(7, r.WentOut.Sum()));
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
        var result = new GameSimulation(1, 594, new Platform { Settings = new MemorySettingsStore() }, GameAssets.PlayerNames, check: true).Play();

        Assert.Null(result.Violation);
        Assert.Equal(0, result.StalematedContract);
        Assert.Equal(7, result.Hands);
    }

    [Fact]
    public void The_checker_reports_a_card_in_two_piles()
    {
        var t = TestTable.Dealt();
        var checker = new InvariantChecker(t.M);
        Assert.Null(checker.Check());

        t.M.hand[1].Add(t.M.hand[2][0]);

        Assert.Contains("more than one pile", checker.Check(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--games 3 --seed 1", true)]
    [InlineData("--games 3 --seed 1 --check --start 5", true)]
    [InlineData("--seed 1", false)]
    [InlineData("--games 0 --seed 1", false)]
    [InlineData("--games x --seed 1", false)]
    [InlineData("--games 3 --seed -1", false)]
    [InlineData("--games 3 --seed 1 --turbo", false)]
    [InlineData("--games 3 --seed", false)]
    public void The_command_line_takes_games_and_a_seed(string line, bool valid)
    {
        var options = SimOptions.Parse(line.Split(' '), out var error);

        Assert.Equal(valid, options is not null);
        Assert.Equal(valid, error is null);
    }
}
