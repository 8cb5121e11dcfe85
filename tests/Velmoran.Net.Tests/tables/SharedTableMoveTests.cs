using Velmoran.RoomProtocol;

namespace Velmoran.Net.Tests.Tables;

/// <summary>
/// Moves at a shared table, one by one for idle devices: seats refused, a move sent twice, moves that
/// come after their moment, and the buying window with two people pressing Buy at once.
/// </summary>
public sealed class SharedTableMoveTests(SteadySharedTableServer server) : IClassFixture<SteadySharedTableServer>
{
    private const string NoOffer = "No discard be on offer to ye just now.";
    private const string TooMany = "Too many messages: try again in a moment.";
    private const string Late = "Too late, matey: the table moved on before that move came.";
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(20);

    [Fact]
    public async Task SeatsAreRefusedPastFourPeopleAndOnceTheGameHasBegun()
    {
        await using var devices = await Table.Seat(server, "full-table", 5);
        Assert.Equal("The table is full (4 players).", devices.LastReply.Reason);
        Assert.Null(await devices[0].Client.StartAsync());
        Assert.Equal("The game at this table has begun.", (await devices[4].Client.SitAsync("full-table")).Reason);
        var refused = await devices[1].Client.MoveAsync(TableMoveKind.Discard, cardId: 100000);
        Assert.False(refused.Applied);
    }

    [Fact]
    public async Task MovesPastTheConnectionsRateAreRefusedWithTheReasonNeverAnsweredWithNothing()
    {
        await using var t = await Table.Seat(server, "too-many", 1);
        var burst = server.Options.ConnectionBurst * 2;

        var replies = await Task.WhenAll(Enumerable.Range(0, burst).Select(_ => t[0].Client.MoveAsync(TableMoveKind.Pass)));

        Assert.All(replies, r => Assert.False(r is null || r.Applied || r.MoveId.Length == 0));
        Assert.Contains(replies, r => r.Reason == TooMany);
        Assert.Contains(replies, r => r.Reason == "No game is under way at this table.");
    }

    [Fact]
    public async Task AMoveSentTwiceAtOnceIsAppliedOnce()
    {
        // Four people, none of whom buys: the draw is the only card to leave the deck.
        await using var t = await Table.Seat(server, "twice-at-once", 4);
        Assert.Null(await t[0].Client.StartAsync());
        var before = await t.DriveTo(v => v.State == 1);
        var drawer = t[before.CurrentPlayer];
        var move = new TableMove(drawer.Client.NextMoveId(), TableMoveKind.DrawFromDeck, SeenVersion: before.Version);

        var replies = await Task.WhenAll(drawer.Client.SendAsync(move), drawer.Client.SendAsync(move));

        Assert.All(replies, r => Assert.True(r.Applied, r.Reason));
        Assert.Equal(1, replies.Count(r => r.Repeated));
        var after = await drawer.WaitFor(v => v.Version >= replies.Max(r => r.Version), StepTimeout);
        Assert.Equal(before.HandCounts[before.CurrentPlayer] + 1, after.Hand.Length);
        Assert.Equal(before.DeckCount - 1, after.DeckCount);
    }

    [Fact]
    public async Task MovesThatComeAfterTheirMomentAreRefusedAndNeverLandInALaterOne()
    {
        await using var t = await Table.Seat(server, "late-moves", 2);
        Assert.Null(await t[0].Client.StartAsync());

        // A discard sent after the turn timer discarded for the seat.
        var turn = await t.DriveTo(v => v.State == 2 && v.Seats[v.CurrentPlayer] == SeatKind.Person);
        var seat = turn.CurrentPlayer;
        var timed = await t[seat].WaitFor(v => v.CurrentPlayer != seat || v.State != 2, StepTimeout);
        Assert.Equal(turn.Hand.Length - 1, timed.Hand.Length);
        var kept = timed.Hand[0];
        var discard = await t[seat].Client.SendAsync(new TableMove(t[seat].Client.NextMoveId(), TableMoveKind.Discard, kept.Id, SeenVersion: turn.Version));
        Assert.False(discard.Applied);
        Assert.Equal(Late, discard.Reason);
        await t[seat].WaitFor(v => v.Version >= discard.Version, StepTimeout);
        Assert.Contains(kept, t[seat].ViewsSoFar().Last(v => v.Version == discard.Version).Hand);

        // A Buy made on an offer that was passed arrives when a later offer has reached the same seat.
        var offer = await t.DriveTo(v => v.State == 7 && v.Seats[v.AskedSeat] == SeatKind.Person);
        var asked = offer.AskedSeat;
        Assert.True((await t[asked].Client.MoveAsync(TableMoveKind.Pass)).Applied);

        // A Buy made on the later offer shows the window stood open; on a loaded machine the timer may
        // have closed it first, and the next offer to the seat is tried.
        TableMoveReply? fresh = null;
        for (var tries = 0; tries < 3 && fresh is not { Applied: true }; tries++)
        {
            var later = await t.DriveTo(v => v.State == 7 && v.AskedSeat == asked && v.Version > offer.Version);
            var stale = await t[asked].Client.SendAsync(new TableMove(t[asked].Client.NextMoveId(), TableMoveKind.Buy, SeenVersion: offer.Version));
            Assert.False(stale.Applied);
            Assert.Equal(Late, stale.Reason);
            fresh = await t[asked].Client.SendAsync(new TableMove(t[asked].Client.NextMoveId(), TableMoveKind.Buy, SeenVersion: later.Version));
            if (fresh.Applied)
            {
                var bought = await t[asked].WaitFor(v => v.Version >= fresh.Version, StepTimeout);
                Assert.Equal(later.Hand.Length + 2, bought.Hand.Length);
            }

            offer = later;
        }

        Assert.True(fresh!.Applied, fresh.Reason);
    }

    /// <summary>
    /// Four people, so both seats the offer goes to are people's. The seat the offer has reached buys
    /// and the other is refused; a seat that passed and presses Buy after all is refused while the next
    /// seat's Buy is taken.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task TwoPeoplePressingBuyAtOnceMakeOnePurchase(bool firstPasses)
    {
        await using var t = await Table.Seat(server, $"buy-at-once-{firstPasses}", 4);
        Assert.Null(await t[0].Client.StartAsync());
        var turn = await t.DriveTo(v => v.State == 1 && v.Discard.Length > 0);
        var first = (turn.CurrentPlayer + 1) % 4;
        var second = (turn.CurrentPlayer + 2) % 4;
        Assert.True((await t[turn.CurrentPlayer].Client.MoveAsync(TableMoveKind.DrawFromDeck)).Applied);
        var offer = await t[first].WaitFor(v => v.State == 7 && v.AskedSeat == first, StepTimeout);
        if (firstPasses)
        {
            Assert.True((await t[first].Client.MoveAsync(TableMoveKind.Pass)).Applied);
            offer = await t[second].WaitFor(v => v.State == 7 && v.AskedSeat == second, StepTimeout);
        }

        // Both have seen the offer as it stands before either presses.
        await t[first].WaitFor(v => v.Version >= offer.Version, StepTimeout);
        await t[second].WaitFor(v => v.Version >= offer.Version, StepTimeout);
        var buyer = firstPasses ? second : first;
        var other = firstPasses ? first : second;
        var replies = await Task.WhenAll(t[first].Client.MoveAsync(TableMoveKind.Buy), t[second].Client.MoveAsync(TableMoveKind.Buy));
        var (buyerReply, otherReply) = buyer == first ? (replies[0], replies[1]) : (replies[1], replies[0]);

        Assert.True(buyerReply.Applied, buyerReply.Reason);
        // Whichever of the two the table takes first, the other is refused: before the purchase no
        // discard is on offer to it, after it the table has moved on.
        Assert.False(otherReply.Applied);
        Assert.Contains(otherReply.Reason, new[] { NoOffer, Late });
        var after = await t[buyer].WaitFor(v => v.Version >= buyerReply.Version, StepTimeout);
        Assert.Equal(offer.HandCounts[buyer] + 2, after.HandCounts[buyer]);
        Assert.Equal(offer.HandCounts[other], after.HandCounts[other]);
        Assert.Equal(offer.Discard.Length - 1, after.Discard.Length);
        Assert.Contains(offer.Discard[^1], after.Hand);
        Assert.Equal((2, turn.CurrentPlayer), (after.State, after.CurrentPlayer));
    }

    /// <summary>Idle devices seated at one table, and the test's hand on them: it answers for whoever is to act until the table comes to a view.</summary>
    private sealed class Table : IAsyncDisposable
    {
        private readonly List<ScriptedDevice> _devices = [];

        public SharedSeatReply LastReply { get; private set; } = SharedSeatReply.Refused("", "");

        public ScriptedDevice this[int seat] => _devices[seat];

        public static async Task<Table> Seat(SteadySharedTableServer server, string name, int people)
        {
            var table = new Table();
            for (var i = 0; i < people; i++)
            {
                var d = await ScriptedDevice.Connect(server, "P" + i);
                d.Idle = true;
                table._devices.Add(d);
                table.LastReply = await d.Client.SitAsync(name);
                Assert.True(table.LastReply.Seated || i >= 4, table.LastReply.Reason);
            }

            return table;
        }

        /// <summary>Plays the people's seats plainly (draw from the deck, pass, discard the first card) until the table's view satisfies <paramref name="done"/>.</summary>
        public async Task<TableView> DriveTo(Func<TableView, bool> done)
        {
            var end = DateTime.UtcNow + StepTimeout;
            long acted = -1;
            while (DateTime.UtcNow < end)
            {
                var v = _devices.Take(4).Select(d => d.Client.View).Where(x => x is not null).MaxBy(x => x!.Version);
                if (v is null || v.Version <= acted)
                {
                    await Task.Delay(5);
                    continue;
                }

                // The view returned is that of the seat to act, when it is a person's.
                var seat = v.State == 7 ? v.AskedSeat : v.CurrentPlayer;
                var person = seat >= 0 && seat < _devices.Count && v.Seats[seat] == SeatKind.Person;
                var own = v;
                if (person)
                {
                    await _devices[seat].WaitFor(x => x.Version >= v.Version, StepTimeout);
                    own = _devices[seat].ViewsSoFar().Last(x => x.Version == v.Version);
                }

                if (done(own))
                {
                    return own;
                }

                acted = v.Version;
                if (!person)
                {
                    continue;
                }

                var d = _devices[seat];
                _ = v.State switch
                {
                    7 => await d.Client.MoveAsync(TableMoveKind.Pass),
                    1 => await d.Client.MoveAsync(TableMoveKind.DrawFromDeck),
                    2 or 4 or 5 when own.Hand.Length > 0 => await d.Client.MoveAsync(TableMoveKind.Discard, own.Hand[0].Id),
                    _ => null,
                };
            }

            throw new TimeoutException($"the table did not come to the awaited view within {StepTimeout.TotalSeconds} s ({ScriptedDevice.Describe(_devices[0].Client.View)}).");
        }

        public async ValueTask DisposeAsync()
        {
            foreach (var d in _devices)
            {
                await d.DisposeAsync();
            }
        }
    }
}
