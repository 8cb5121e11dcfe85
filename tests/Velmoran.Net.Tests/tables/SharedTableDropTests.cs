using Velmoran.RoomProtocol;

namespace Velmoran.Net.Tests.Tables;

/// <summary>A shared table through drops: a seat held for its ticket and played on after the rejoin, and one taken by a computer seat after the grace.</summary>
public sealed class SharedTableDropTests(SharedTableServer server) : IClassFixture<SharedTableServer>
{
    [Fact]
    public async Task ADroppedSeatIsHeldForItsTicketAndTakenByTheComputerAfterTheGrace()
    {
        await using var ann = await ScriptedDevice.Connect(server, "Ann");
        var bob = await ScriptedDevice.Connect(server, "Bob");
        await using var cid = await ScriptedDevice.Connect(server, "Cid");
        await ann.Client.SitAsync("drop-and-back");
        var seatB = await bob.Client.SitAsync("drop-and-back");
        var seatC = await cid.Client.SitAsync("drop-and-back");
        Assert.Null(await ann.Client.StartAsync());
        await bob.WaitFor(v => v.State >= 1 && v.Hand.Length >= 10 && bob.MovesApplied >= 6, SharedTableTests.GameTimeout);

        // Bob drops and comes back within the grace: the seat and hand are his again, and his moves count.
        await bob.DisposeAsync();
        await ann.WaitFor(v => v.Seats[seatB.Seat] == SeatKind.Held, TimeSpan.FromSeconds(5));
        await using var bobAgain = await ScriptedDevice.Connect(server, "Bob");
        var back = await bobAgain.Client.RejoinAsync("drop-and-back", seatB.Ticket);
        Assert.True(back.Seated && back.Seat == seatB.Seat, back.Reason);
        var snapshot = await bobAgain.WaitFor(v => v.Seat == seatB.Seat, TimeSpan.FromSeconds(5));
        Assert.Equal(snapshot.HandCounts[seatB.Seat], snapshot.Hand.Length);
        await ann.WaitFor(v => v.Seats[seatB.Seat] == SeatKind.Person, TimeSpan.FromSeconds(5));

        // Cid drops and stays away: after the grace the computer plays his seat to the end.
        await cid.Client.DisposeAsync();
        var taken = await ann.WaitFor(v => v.Seats[seatC.Seat] == SeatKind.Computer, TimeSpan.FromSeconds(10));
        Assert.False(taken.GameOver);
        await using var cidLate = await ScriptedDevice.Connect(server, "Cid");
        var watching = await cidLate.Client.RejoinAsync("drop-and-back", seatC.Ticket);
        Assert.False(watching.Seated);
        Assert.Equal(-1, watching.Seat);

        var end = await ann.WaitFor(v => v.GameOver, SharedTableTests.GameTimeout);
        var watched = await cidLate.WaitFor(v => v.GameOver, TimeSpan.FromSeconds(5));
        Assert.Equal(end.Points, watched.Points);
        Assert.Empty(watched.Hand);
        Assert.True(bobAgain.MovesApplied > 0, "none of the rejoined device's moves was applied");
        Assert.Equal(0, bobAgain.StrayRepeats);
        Assert.Equal(0, bobAgain.RepeatsApplied + bobAgain.LateApplied);
        ViewScan.AssertNoHiddenFaces(ann.ViewsSoFar(), bob.ViewsSoFar(), bobAgain.ViewsSoFar(), cid.ViewsSoFar(), cidLate.ViewsSoFar());
    }
}
