namespace Velmoran.Game.Tests.Table;

/// <summary>A person's seat at a shared table handed to the computer while the table waits on it: the computer acts in the state as it stands.</summary>
public class SharedSeatTests
{
    [Theory]
    [InlineData(WAITFORCARDDRAW)]
    [InlineData(WAITFORMELDORDISCARD)]
    [InlineData(MELDING)]
    [InlineData(ASKFOREXTRA)]
    public void A_seat_handed_to_the_computer_while_the_table_waits_on_it_is_played_on(int state)
    {
        var t = TestTable.Dealt();
        t.M.SeatSharedHuman(1);
        var onTurn = state == ASKFOREXTRA ? 0 : 1;
        t.Arrange(contract: 0, seat: onTurn, state: WAITFORCARDDRAW);
        t.M.changeStateTO(WAITFORCARDDRAW);
        if (state == ASKFOREXTRA)
        {
            // Seat 0 draws from the deck: the offer reaches seat 1 first.
            Assert.True(t.M.DrawAs(0, DeckZone).IsAllowed);
            Assert.Equal(1, t.M.AskedSeat);
        }
        else if (state != WAITFORCARDDRAW)
        {
            Assert.True(t.M.DrawAs(1, DeckZone).IsAllowed);
            t.RunUntil(() => t.M.STATE == WAITFORMELDORDISCARD);
            if (state == MELDING)
            {
                Assert.True(t.M.MeldAs(1).IsAllowed);
            }
        }

        Assert.Equal(state, t.M.STATE);
        t.M.HandSeatToComputer(1);

        // The computer answers the offer, or plays the turn out, by its own delayed calls (the timer does
        // nothing for a computer seat, so a seat left without one would wait for ever).
        var frames = t.Host.Frames;
        t.RunUntil(() => state == ASKFOREXTRA ? t.M.STATE != ASKFOREXTRA || t.M.AskedSeat != 1 : t.M.currentPlayer != 1, maxSteps: 500);
        Assert.InRange((t.Host.Frames - frames) * t.Host.FrameSeconds, 0, 20);
        Assert.True(t.M.IsComputerSeat(1));
    }
}
