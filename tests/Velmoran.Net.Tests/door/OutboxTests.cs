/*
 * Drives a ConnectionOutbox against a fake hub sender and checks the order in which waiting
 * messages leave. The outbox's send methods reach HeldWire through the hub context; it records a
 * label for the message and returns a task that stays unfinished. FinishOne completes the oldest
 * such task, which lets the outbox begin its next write. Sent therefore lists writes in the order
 * they began, and the numbers given to View, Roster and Event show which message got through.
 */
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using Velmoran.RoomProtocol;
using Velmoran.RoomServer.Connections;
using Velmoran.RoomServer.Grains;
using Velmoran.RoomServer.Hosting;

namespace Velmoran.Net.Tests.Door;

/// <summary>
/// One connection's outbox over a connection whose writes finish only when the test says: one write at
/// a time, room events in order, and of the room lists, table views and table rosters only the newest
/// waiting.
/// </summary>
public sealed class OutboxTests
{
    [Fact]
    public void Behind_a_write_under_way_room_events_wait_in_order_and_only_the_newest_view_and_roster_wait()
    {
        var wire = new HeldWire();
        var outbox = new Outbox(new OutboxRules(wire, Options.Create(new RoomServerOptions()), NullLogger<RoomHub>.Instance));

        // The outbox is idle, so this view goes out at once and its unfinished write makes all
        // that follows wait.
        outbox.SendTableView(View(1));
        outbox.Enqueue(Event(1));
        outbox.SendTableView(View(2));
        outbox.SendTableRoster(Roster(1));
        outbox.SendTableView(View(3));
        outbox.SendTableRoster(Roster(2));
        outbox.Enqueue(Event(2));
        outbox.SendRoomList([]);
        Assert.Equal(["TableView 1"], wire.Sent);

        // Each finished write lets the next one go, and only then.
        while (wire.FinishOne())
        {
        }

        // Room events leave first, then the list, the roster and the view, whatever order they
        // were queued in. Views 2 and 3 both waited and only 3 is written; likewise roster 2
        // replaces roster 1.
        Assert.Equal(["TableView 1", "Room 1", "Room 2", "RoomList", "TableRoster 2", "TableView 3"], wire.Sent);
        Assert.Equal(0, outbox.Aborted);

        // Idle again: the next view is written at once.
        outbox.SendTableView(View(4));
        Assert.Equal("TableView 4", wire.Sent[^1]);
    }

    /// <summary>
    /// Only the version differs between views; it is the number that HeldWire puts in the label.
    /// </summary>
    private static TableView View(long version) => new(
        "t", version, 0, 1, 0, -1, 0, ["", "", "", ""], [0, 0, 0, 0], [false, false, false, false], [11, 11, 11, 11],
        [SeatKind.Person, SeatKind.Person, SeatKind.Computer, SeatKind.Computer], [], [], [], [[], [], [], [], [], [], [], []], 60, 30, false);

    private static TableRoster Roster(int master) => new("t", ["a", "b", "", ""], [SeatKind.Person, SeatKind.Person, SeatKind.Computer, SeatKind.Computer], master, false);

    private static RoomDelivery Event(long seq) => new("c", 1, 1, seq, new PlayerLeft(2, 1));

    private sealed class Outbox(OutboxRules rules) : ConnectionOutbox(rules)
    {
        public int Aborted { get; private set; }

        protected override string OutboxConnectionId => "c";

        protected override void AbortConnection() => Aborted++;
    }

    /// <summary>The hub's sender for one connection, each write held until <see cref="FinishOne"/>.</summary>
    private sealed class HeldWire : IHubContext<RoomHub>, IHubClients, IClientProxy
    {
        private readonly Queue<TaskCompletionSource> _held = new();

        public List<string> Sent { get; } = [];

        /// <summary>
        /// This and Client both return the same object, so a send to one connection ends in
        /// SendCoreAsync. The broadcast and group members throw, which would fail the test if the
        /// outbox used them.
        /// </summary>
        IHubClients IHubContext<RoomHub>.Clients => this;

        IGroupManager IHubContext<RoomHub>.Groups => throw new NotSupportedException();

        /// <summary>Finishes the oldest write under way; false when none is.</summary>
        public bool FinishOne()
        {
            if (!_held.TryDequeue(out var write))
            {
                return false;
            }

            // The source was made without RunContinuationsAsynchronously, so the outbox can go on
            // inside this call and queue its next write before it returns. The test's loop relies
            // on that: it stops at the first empty queue.
            write.SetResult();
            return true;
        }

        public Task SendCoreAsync(string method, object?[] args, CancellationToken cancellationToken = default)
        {
            // Recorded when the write begins, not when it finishes. A room list matches none of
            // the typed cases and is labelled by its method name alone.
            Sent.Add(args[0] switch
            {
                TableView v => $"{method} {v.Version}",
                TableRoster r => $"{method} {r.MasterSeat}",
                RoomMessage m => $"{method} {m.Seq}",
                _ => method,
            });
            var write = new TaskCompletionSource();
            _held.Enqueue(write);
            return write.Task;
        }

        public IClientProxy Client(string connectionId) => this;

        public IClientProxy All => throw new NotSupportedException();

        public IClientProxy AllExcept(IReadOnlyList<string> excludedConnectionIds) => throw new NotSupportedException();

        public IClientProxy Clients(IReadOnlyList<string> connectionIds) => throw new NotSupportedException();

        public IClientProxy Group(string groupName) => throw new NotSupportedException();

        public IClientProxy GroupExcept(string groupName, IReadOnlyList<string> excludedConnectionIds) => throw new NotSupportedException();

        public IClientProxy Groups(IReadOnlyList<string> groupNames) => throw new NotSupportedException();

        public IClientProxy User(string userId) => throw new NotSupportedException();

        public IClientProxy Users(IReadOnlyList<string> userIds) => throw new NotSupportedException();
    }
}
