/*
 * Checks the turn clock: how long each state lasts, what a timeout does for the human player and
 * what the display shows. The tests read availableTime, which is set when a state begins and runs
 * down as the host steps. Early turns run on longer times than later ones, and meld mode carries
 * on with the time already running. The last test plays one seeded game twice, frame by frame and
 * by jumping between events, and expects the same trace.
 */
namespace Velmoran.Game.Tests.Table;

public class TimerTests
{
    [Theory]
    // state, seconds while fewer than four turns have begun, seconds afterwards
    [InlineData(WAITFORCARDDRAW, 60, 30)]
    [InlineData(WAITFORMELDORDISCARD, 60, 30)]
    [InlineData(WAITFORDISCARD, 60, 30)]
    [InlineData(LAYOFF, 60, 60)]
    [InlineData(ASKFOREXTRA, 30, 30)]
    [InlineData(HANDEND, 60, 30)]
    public void Timer_lengths_are_long_for_the_first_turns_of_a_table(int state, int early, int later)
    {
        var t = TestTable.Dealt();
        Assert.Equal(early, t.M.targetStateTime120(state));
        Assert.Equal(later, t.M.targetStateTime(state));
    }

    [Fact]
    public void The_fifth_turns_draw_still_runs_long_and_its_next_state_short()
    {
        var t = new TestTable(seed: 4);
        var entered = new List<(int Turn, int State, float Time)>();
        var turn = 0;
        // Attached before Show so that no turn is missed. The new state's time is already set when
        // the handler runs, so each entry records a full length.
        t.M.StateChanged += (_, to) =>
        {
            turn += to == WAITFORCARDDRAW ? 1 : 0;
            entered.Add((turn, to, t.M.availableTime));
        };
        t.Screen.Show();

        t.RunUntil(() => turn == 6);

        Assert.All(entered.Where(e => e.Turn is >= 1 and <= 4 && e.State is WAITFORCARDDRAW or WAITFORMELDORDISCARD), e => Assert.Equal(60, e.Time));
        // The change to short times falls inside the fifth turn: its draw still gets 60 seconds,
        // the state after it 30, and the sixth draw 30.
        Assert.Equal(60, entered.First(e => e.Turn == 5 && e.State == WAITFORCARDDRAW).Time);
        Assert.Equal(30, entered.First(e => e.Turn == 5 && e.State == WAITFORMELDORDISCARD).Time);
        Assert.Equal(30, entered.First(e => e.Turn == 6 && e.State == WAITFORCARDDRAW).Time);
        Assert.All(entered.Where(e => e.State == ASKFOREXTRA), e => Assert.Equal(30, e.Time));
    }

    [Fact]
    public void Meld_mode_keeps_the_running_time_and_a_timeout_there_gives_the_selection_up()
    {
        var t = TestTable.Dealt();
        t.UntilHumanDraws();
        t.Screen.DrawFromDiscard.Press();
        t.Run(10f);
        var left = t.M.availableTime;

        t.M.meldButton.Press();
        Assert.Equal(MELDING, t.M.STATE);
        // Exactly equal, so entering meld mode neither restarts nor shortens the clock.
        Assert.Equal(left, t.M.availableTime);

        // Counted after the human has taken a card from this pile, so the one added later is the
        // forced discard.
        var discards = t.M.discard.Count;
        t.RunUntil(() => t.M.STATE != MELDING);
        Assert.Equal(WAITFORMELDORDISCARD, t.M.STATE);

        // The time ran out in meld mode and is not restarted, so the next frame discards for the human.
        t.Host.Step();
        Assert.Equal(discards + 1, t.M.discard.Count);
        Assert.Equal(1, t.M.currentPlayer);
    }

    [Fact]
    public void Timeouts_lay_off_then_discard_for_the_human_player_highest_card_first()
    {
        var t = TestTable.Dealt();
        t.UntilHumanDraws();
        t.Screen.DrawFromDiscard.Press();
        t.M.alreadyMeld[0] = true;
        // Give returns the cards in the order written, so hand[3] is JS.
        var hand = t.Give(0, "AH 3C 7D JS JC JK");
        t.M.changeStateTO(LAYOFF);

        // Just over the 60 seconds of the layoff state, which gives way to a discard state with a
        // fresh clock.
        t.Run(60.05f);
        Assert.Equal(WAITFORDISCARD, t.M.STATE);
        Assert.True(t.M.availableTime > 59);

        t.RunUntil(() => t.M.STATE != WAITFORDISCARD);
        // JS goes: the joker and the ace are passed over, and of the two jacks the first in the
        // hand is taken.
        Assert.Same(hand[3], t.M.discard[^1]);
        Assert.Equal(1, t.M.currentPlayer);
        Assert.Equal(WAITFORCARDDRAW, t.M.STATE);
    }

    [Fact]
    public void The_display_shows_whole_seconds_truncated_and_stands_still_at_a_hand_end()
    {
        var t = TestTable.Dealt();
        t.Arrange(contract: 0, seat: 1, state: DEALINGFIRSTHAND);
        t.M.changeStateTO(WAITFORDISCARD);
        Assert.Equal("60", t.M.timeText.text);
        t.Host.Step(0.1f);
        // 59.9 seconds are left, which rounding would show as 60. The step is also shorter than a
        // computer seat's pause, so the state stays the same.
        Assert.Equal("59", t.M.timeText.text);

        t.M.changeStateTO(HANDEND);
        var left = t.M.availableTime;
        t.Run(2f);
        Assert.Equal(left, t.M.availableTime);
    }

    [Fact]
    public void Skipping_idle_frames_plays_the_same_game_as_stepping_every_frame()
    {
        static List<string> Play(bool skip)
        {
            var t = new TestTable(seed: 11);
            var trace = new List<string>();
            // The clock is part of each entry, so jumping must reach every change at the same
            // simulated time, to four decimals.
            t.M.StateChanged += (from, to) => trace.Add($"{from}>{to} seat {t.M.currentPlayer} hand {t.M.hand[t.M.currentPlayer].Count} clock {t.Scene.Clock.Time:F4}");
            t.Screen.Show();
            while (t.M.currentMeldTask == 0 && t.M.STATE != HANDEND)
            {
                if (skip)
                {
                    t.Host.StepToNextEvent();
                }
                else
                {
                    t.Host.Step();
                }
            }

            return trace;
        }

        var skipped = Play(skip: true);
        // Two empty traces would also be equal, so this makes sure that a real hand was played.
        Assert.True(skipped.Count > 50);
        Assert.Equal(Play(skip: false), skipped);
    }
}
