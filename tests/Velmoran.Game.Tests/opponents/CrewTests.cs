using Velmoran.Game.Tests.Sim;
using Velmoran.Sim;

namespace Velmoran.Game.Tests.Opponents;

public class CrewTests
{
    private static GameResult Play(int game, SimCrew crew, Seat0Mode seat0 = Seat0Mode.Pointer) =>
        new GameSimulation(runSeed: 91, game, new Platform { Settings = new MemorySettingsStore() }, TestTable.NumberedNames(), check: true, seat0, crew).Play();

    [Theory]
    [InlineData(2, 0, false, Seat0Mode.Pointer)]
    [InlineData(3, 0, false, Seat0Mode.Pointer)]
    [InlineData(1, 3, false, Seat0Mode.Computer)]
    [InlineData(2, 3, true, Seat0Mode.Computer)]
    [InlineData(1, 2, true, Seat0Mode.Computer)]
    [InlineData(3, 1, false, Seat0Mode.Computer)]
    public void Every_level_plays_legal_whole_games_that_replay_exactly(int crew, int seat0Level, bool rotate, Seat0Mode seat0)
    {
        var setup = new SimCrew(crew, seat0Level, rotate);
        var results = Enumerable.Range(0, 4).Select(g => Play(g, setup, seat0)).ToList();

        Assert.All(results, r => Assert.Null(r.Violation));
        Assert.All(results, r => Assert.Equal(7, r.Hands));
        Assert.All(results, r => Assert.Contains(true, r.Won));
        Assert.Equal(rotate ? [0, 1, 2, 3] : new[] { 0, 0, 0, 0 }, results.Select(r => r.LeadSeat));
        var again = Play(3, setup, seat0);
        Assert.Equal(results[3].FinalPoints, again.FinalPoints);
        Assert.Equal(results[3].Steps, again.Steps);
    }

    [Fact]
    public void A_stronger_crew_changes_the_game_and_level_one_is_the_tables_own_policy()
    {
        var plain = Play(1, SimCrew.Default);
        var one = Play(1, new SimCrew(Crew: 1));
        var three = Play(1, new SimCrew(Crew: 3));

        Assert.Equal(plain.FinalPoints, one.FinalPoints);
        Assert.Equal(plain.Steps, one.Steps);
        Assert.NotEqual(plain.Steps, three.Steps);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void The_figures_of_a_crew_run_do_not_depend_on_the_workers(int crew)
    {
        SimOptions Options(int jobs) => new() { Games = 12, Seed = 4242, Jobs = jobs, Check = true, Crew = new SimCrew(crew) };
        var one = SimRunner.Run(Options(1), new FakeStatisticsStore());
        var four = SimRunner.Run(Options(4), new FakeStatisticsStore());

        Assert.Equal(0, one.Code);
        static List<string> Figures(string output) =>
            [.. SimRunner.Figures(output).Where(l => !l.StartsWith(RunSummary.DecisionTimeRow, StringComparison.Ordinal))];
        Assert.Equal(Figures(one.Out), Figures(four.Out));
        Assert.Contains(RunSummary.DecisionTimeRow + crew, one.Out, StringComparison.Ordinal);
    }

    /// <summary>
    /// A stronger seat decides from what it may see: the faces of the other hands and of the deck are
    /// dealt anew among themselves (their counts unchanged) and every decision stays the same.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Decisions_do_not_depend_on_the_hidden_cards(int level)
    {
        var decided = 0;
        for (ulong seed = 1; seed <= 12; seed++)
        {
            var t = TestTable.Dealt(seed);
            CrewLevels.SeatCrew(t.M, level, seed);
            var turnsWanted = 3 + (int)(seed % 9);
            var turns = 0;
            t.M.StateChanged += (_, to) => turns += to == WAITFORCARDDRAW ? 1 : 0;
            t.RunUntil(() => turns >= turnsWanted && t.M.currentPlayer != 0 && t.M.STATE == WAITFORCARDDRAW);
            var seat = t.M.currentPlayer;
            var strategy = CrewLevels.Create(level, seed, seat)!;

            var before = Decide(strategy, t.M.ViewFor(seat));
            var random = new Random((int)seed);
            DealHiddenFacesAnew(t.M, seat, random);
            var after = Decide(strategy, t.M.ViewFor(seat));

            Assert.Equal(before, after);
            decided++;
        }

        Assert.Equal(12, decided);
    }

    /// <summary>
    /// Seat 2 holds two pairs towards two sets of three and is offered a discard out of turn: level 2
    /// buys a card that completes a set only while fewer than two other seats have melded, level 3 buys
    /// it whoever has melded, and neither buys a card that brings nothing.
    /// </summary>
    [Theory]
    [InlineData("5D", 0, true, true)]
    [InlineData("5D", 2, false, true)]
    [InlineData("JK", 2, true, true)]
    [InlineData("8H", 0, false, false)]
    [InlineData("8H", 2, false, false)]
    public void Level_three_buys_what_brings_its_contract_closer_whoever_has_melded(string offered, int melded, bool levelTwoBuys, bool levelThreeBuys)
    {
        var t = TestTable.Dealt(5);
        t.Arrange(contract: 0, seat: 1, state: ASKFOREXTRA);
        t.Give(2, "5H 5S 9D 9C KH 7S 4D 10C JH QS 3D");
        string[] melds = ["6H 6S 6D", "10H 10S 10D"];
        for (var s = 0; s < melded; s++)
        {
            t.Meld(s == 0 ? 0 : 3, 0, melds[s]);
        }

        t.Discard(offered);
        var view = t.M.ViewFor(2);

        Assert.Equal(levelTwoBuys, CrewLevels.Create(2, 5, 2)!.Buys(view));
        Assert.Equal(levelThreeBuys, CrewLevels.Create(3, 5, 2)!.Buys(view));
    }

    /// <summary>
    /// Seat 1 has melded and holds a joker and a heart; the 5, 6, 7 of hearts lie in seat 3's run. Level 3
    /// lays the joker off at the run's back: the 9 of hearts then follows and the hand is out, the 10 is
    /// left one card away. Level 2 lays it at the first end it fits (its own set of kings).
    /// </summary>
    [Theory]
    [InlineData(2, "JK 9H", "JK KS KD KC", "4C 5C 6C", "5H 6H 7H", "9H")]
    [InlineData(3, "JK 9H", "KS KD KC", "4C 5C 6C", "5H 6H 7H JK 9H", "")]
    [InlineData(2, "JK 10H", "JK KS KD KC", "4C 5C 6C", "5H 6H 7H", "10H")]
    [InlineData(3, "JK 10H", "KS KD KC", "4C 5C 6C", "5H 6H 7H JK", "10H")]
    public void Level_three_lays_a_wild_card_off_where_the_next_card_can_follow(int level, string held, string ownSet, string ownRun, string run, string left)
    {
        var t = TestTable.Dealt(6);
        t.Arrange(contract: 2, seat: 1, state: LAYOFF);
        t.Meld(1, 0, "KS KD KC");
        t.Meld(1, 1, "4C 5C 6C");
        t.Meld(3, 0, "8S 8D 8C");
        t.Meld(3, 1, "5H 6H 7H");
        t.Give(1, held);
        t.M.SeatCrew(1, CrewLevels.Create(level, 6, 1));

        for (var step = 0; step < 2 && t.M.STATE == LAYOFF; step++)
        {
            t.M.checkForPossibleLayOff();
        }

        Assert.Equal(ownSet, t.MeldOf(1, 0));
        Assert.Equal(ownRun, t.MeldOf(1, 1));
        Assert.Equal(run, t.MeldOf(3, 1));
        Assert.Equal(left, t.HandOf(1));
    }

    /// <summary>
    /// Two runs of three, and the hand holds two ways to a run of hearts, each with the two of diamonds for a
    /// missing rank. Level 2 takes the dearer (jack to king), which leaves the 6, 7 and 9 of hearts in the
    /// hand; level 3 takes 7 to 9, where the 6 then follows, and keeps the queen and king only.
    /// </summary>
    [Theory]
    [InlineData(2, "2D QH KH|7C 8C 9C")]
    [InlineData(3, "7H 2D 9H|7C 8C 9C")]
    public void Level_three_lays_down_the_meld_that_leaves_it_the_fewest_cards(int level, string melded)
    {
        var t = TestTable.Dealt(7);
        t.Arrange(contract: 1, seat: 1, state: WAITFORMELDORDISCARD);
        t.Give(1, "6H 7H 9H QH KH 2D 7C 8C 9C");

        var meld = CrewLevels.Create(level, 7, 1)!.Meld(t.M.ViewFor(1));

        Assert.NotNull(meld);
        Assert.Equal(melded, Cards.Codes(meld.Group0) + "|" + Cards.Codes(meld.Group1));
    }

    private static string Decide(ICrewStrategy strategy, SeatView view)
    {
        var meld = strategy.Meld(view);
        return string.Join(';',
            strategy.TakesDiscard(view),
            strategy.Buys(view),
            meld is null ? "-" : Cards.Codes(meld.Group0) + "|" + Cards.Codes(meld.Group1),
            strategy.LayOff(view)?.ToString() ?? "-",
            strategy.Discard(view).Id);
    }

    private static void DealHiddenFacesAnew(TableController m, int seat, Random random)
    {
        var hidden = new List<card>(m.deck);
        var seen = new HashSet<card>();
        for (var s = 0; s < 4; s++)
        {
            seen.UnionWith(m.ViewFor(seat).KnownIn(s));
        }

        for (var s = 0; s < 4; s++)
        {
            if (s != seat)
            {
                hidden.AddRange(m.hand[s].Where(c => !seen.Contains(c)));
            }
        }

        var was = hidden.Select(c => (c.type, c.number, c.value, c.isWildCard)).ToList();
        var faces = was.OrderBy(_ => random.Next()).ToList();
        for (var i = 0; i < hidden.Count; i++)
        {
            (hidden[i].type, hidden[i].number, hidden[i].value, hidden[i].isWildCard) = faces[i];
        }

        Assert.True(Enumerable.Range(0, was.Count).Count(i => was[i] != faces[i]) > hidden.Count / 2);
    }
}
