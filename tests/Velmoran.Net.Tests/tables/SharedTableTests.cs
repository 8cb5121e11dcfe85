/*
 * Scripted devices sit down one after another at a table, the first starts the game, and from
 * there they play by themselves while the test waits for each one's view to report the game over.
 * The final views are then compared with one another, the devices' counts of repeated and late
 * moves are checked, and the views gathered along the way are scanned for hidden faces.
 */
using Velmoran.RoomProtocol;
using Xunit.Abstractions;

namespace Velmoran.Net.Tests.Tables;

/// <summary>Shared tables over loopback: two to four people and computer seats for the rest through whole games, and what each device may see.</summary>
public sealed class SharedTableTests(SharedTableServer server, ITestOutputHelper output) : IClassFixture<SharedTableServer>
{
    /// <summary>
    /// Bounds a single wait, not the whole test; SharedTableDropTests uses it too.
    /// </summary>
    internal static readonly TimeSpan GameTimeout = TimeSpan.FromSeconds(90);

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public async Task PeopleAndComputerSeatsPlayAWholeGameSeeingNoHiddenFace(int people)
    {
        // The cases share the fixture's server, so each needs a table name of its own.
        var table = $"whole-game-{people}";
        var devices = new List<ScriptedDevice>();
        try
        {
            for (var i = 0; i < people; i++)
            {
                devices.Add(await ScriptedDevice.Connect(server, "P" + i));
            }

            var seats = new List<SharedSeatReply>();
            foreach (var d in devices)
            {
                seats.Add(await d.Client.SitAsync(table));
            }

            for (var i = 0; i < people; i++)
            {
                // Seats follow the order of sitting, which lets a device's index stand for its
                // seat below.
                Assert.True(seats[i].Seated && seats[i].Seat == i && seats[i].IsMaster == (i == 0), seats[i].Reason);
            }

            // With at least two people, the last device is never seat 0, the master.
            Assert.Equal("Only the table's master can start the game.", await devices[^1].Client.StartAsync());
            Assert.Null(await devices[0].Client.StartAsync());

            var ends = new List<TableView>();
            foreach (var d in devices)
            {
                ends.Add(await d.WaitFor(v => v.GameOver, GameTimeout));
            }

            foreach (var d in devices)
            {
                output.WriteLine($"{d.Name}: {d.MovesApplied} moves applied, {d.ViewsSoFar().Length} views, refused: {string.Join("; ", d.Refusals.Select(r => $"{r.Value} x {r.Key}"))}");
            }

            // The same standings and names on every device, the people by their own names.
            var kinds = Enumerable.Range(0, 4).Select(s => s < people ? SeatKind.Person : SeatKind.Computer).ToArray();
            foreach (var end in ends)
            {
                Assert.Equal(ends[0].Points, end.Points);
                Assert.Equal(ends[0].Names, end.Names);
                Assert.Equal(kinds, end.Seats);
                Assert.Equal(6, end.Contract);
            }

            Assert.Equal(devices.Select(d => d.Name), ends[0].Names[..people]);
            foreach (var d in devices)
            {
                // Without repeats and late moves really sent, the zero counts asserted next would
                // prove nothing.
                Assert.True(d.MovesApplied > 0 && d.RepeatsSent > 0 && d.LateSent > 0, $"{d.Name}: {d.MovesApplied} moves, {d.RepeatsSent} repeats, {d.LateSent} late");
                Assert.Equal(0, d.RepeatsApplied + d.StrayRepeats);
                Assert.Equal(0, d.LateApplied);
            }

            ViewScan.AssertNoHiddenFaces([.. devices.Select(d => d.ViewsSoFar())]);
        }
        finally
        {
            // Reached on failure too, closing whichever devices had connected by then.
            foreach (var d in devices)
            {
                await d.DisposeAsync();
            }
        }
    }
}
