using Velmoran.RoomProtocol;

namespace Velmoran.Net.Tests.Tables;

/// <summary>Shared tables over loopback: people and computer seats through whole games, what each device may see, drops and rejoins.</summary>
public sealed class SharedTableTests(SharedTableServer server) : IClassFixture<SharedTableServer>
{
    private static readonly TimeSpan GameTimeout = TimeSpan.FromSeconds(90);

    [Fact]
    public async Task TwoPeopleAndTwoComputerSeatsPlayAWholeGameSeeingNoHiddenFace()
    {
        await using var ann = await ScriptedDevice.Connect(server, "Ann");
        await using var bob = await ScriptedDevice.Connect(server, "Bob");
        var a = await ann.Client.SitAsync("whole-game");
        var b = await bob.Client.SitAsync("whole-game");
        Assert.True(a.Seated && a.IsMaster && a.Seat == 0, a.Reason);
        Assert.True(b.Seated && !b.IsMaster && b.Seat == 1, b.Reason);
        Assert.Equal("Only the table's master can start the game.", await bob.Client.StartAsync());
        Assert.Null(await ann.Client.StartAsync());

        var endA = await ann.WaitFor(v => v.GameOver, GameTimeout);
        var endB = await bob.WaitFor(v => v.GameOver, TimeSpan.FromSeconds(5));

        // The same standings and names on both devices.
        Assert.Equal(endA.Points, endB.Points);
        Assert.Equal(endA.Names, endB.Names);
        Assert.Equal(["Ann", "Bob"], endA.Names[..2]);
        Assert.Equal([SeatKind.Person, SeatKind.Person, SeatKind.Computer, SeatKind.Computer], endA.Seats);

        Assert.True(ann.RepeatsSent > 0 && bob.RepeatsSent > 0);
        Assert.Equal(0, ann.RepeatsApplied + bob.RepeatsApplied);
        AssertNoHiddenFaces(ann.ViewsSoFar(), bob.ViewsSoFar());
    }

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
        await bob.WaitFor(v => v.State >= 1 && v.Hand.Length >= 10, GameTimeout);

        // Bob drops and comes back within the grace: the seat and hand are his again.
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

        var end = await ann.WaitFor(v => v.GameOver, GameTimeout);
        var watched = await cidLate.WaitFor(v => v.GameOver, TimeSpan.FromSeconds(5));
        Assert.Equal(end.Points, watched.Points);
        Assert.Empty(watched.Hand);
        AssertNoHiddenFaces(ann.ViewsSoFar(), bobAgain.ViewsSoFar(), cidLate.ViewsSoFar());
    }

    [Fact]
    public async Task SeatsAreRefusedPastFourPeopleAndOnceTheGameHasBegun()
    {
        var devices = new List<ScriptedDevice>();
        try
        {
            for (var i = 0; i < 5; i++)
            {
                devices.Add(await ScriptedDevice.Connect(server, "P" + i));
            }

            foreach (var d in devices.Take(4))
            {
                Assert.True((await d.Client.SitAsync("full-table")).Seated);
            }

            Assert.Equal("The table is full (4 players).", (await devices[4].Client.SitAsync("full-table")).Reason);
            foreach (var d in devices.Take(4))
            {
                d.Idle = true;
            }

            Assert.Null(await devices[0].Client.StartAsync());
            Assert.Equal("The game at this table has begun.", (await devices[4].Client.SitAsync("full-table")).Reason);
            var refused = await devices[1].Client.MoveAsync(TableMoveKind.Discard, cardId: 100000);
            Assert.False(refused.Applied);
        }
        finally
        {
            foreach (var d in devices)
            {
                await d.DisposeAsync();
            }
        }
    }

    /// <summary>
    /// Every view shows faces only of its own seat's hand and of what lies face up: its hand matches
    /// the seat's count, its faces are distinct, and at the same version no other device's own hand
    /// shows among them.
    /// </summary>
    private static void AssertNoHiddenFaces(params TableView[][] devices)
    {
        var byVersion = devices.Select(views => views.Where(v => v.Seat >= 0).GroupBy(v => v.Version).ToDictionary(g => g.Key, g => g.First())).ToArray();
        var total = -1;
        foreach (var views in devices)
        {
            Assert.NotEmpty(views);
            foreach (var v in views)
            {
                var faces = v.Hand.Concat(v.Discard).Concat(v.Melds.SelectMany(m => m)).Select(c => c.Id).ToArray();
                Assert.Equal(faces.Length, faces.Distinct().Count());
                Assert.Equal(v.Seat >= 0 ? v.HandCounts[v.Seat] : 0, v.Hand.Length);
                var cards = v.DeckCount + v.Discard.Length + v.Melds.Sum(m => m.Length) + v.HandCounts.Sum();
                total = total < 0 ? cards : total;
                Assert.Equal(total, cards);
                foreach (var other in byVersion)
                {
                    if (other.TryGetValue(v.Version, out var theirs) && theirs.Seat != v.Seat)
                    {
                        Assert.Empty(theirs.Hand.Select(c => c.Id).Intersect(faces));
                    }
                }
            }
        }
    }
}
