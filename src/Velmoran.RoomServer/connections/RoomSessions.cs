using System.Globalization;
using Velmoran.RoomProtocol;
using Velmoran.RoomServer.Grains;

namespace Velmoran.RoomServer.Connections;

/// <summary>
/// What the server holding a connection knows of its player when a request starts: its connection,
/// nickname, and the room it is in and its number there (none: null, 0).
/// </summary>
public readonly record struct SessionTicket(string ConnectionId, string NickName, string? Room, int Actor);

/// <summary>
/// A connected player's room work that needs more than one step, done here on the server that holds the
/// connection: a random join tries a few rooms; a create of an unnamed room draws a name; a leave, also
/// the one for a dropped connection, reaches the room the player is in. The player's state lives with
/// its connection (<see cref="ConnectionState"/>) and comes with each request as a
/// <see cref="SessionTicket"/>, so nothing is kept per player here and no grain stands for a player:
/// a room call is the only grain call a request makes, and no session has to be found again, or made
/// anew, when a server dies. The hub runs one call of a connection at a time; a join that ends after its
/// connection has gone gives the seat back (see the hub's <c>Entered</c>). A room or lobby call that
/// meets a server that has just died is tried again until the cluster has seen the death, for a bounded
/// time.
/// </summary>
public sealed class RoomSessions(IGrainFactory grains, FeedReferences feeds)
{
    /// <summary>How long a request keeps trying while the cluster has not yet seen a server's death.</summary>
    private static readonly TimeSpan RetryFor = TimeSpan.FromSeconds(10);

    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(250);

    public async Task<RoomReply> CreateRoom(SessionTicket me, CreateRoomRequest request)
    {
        if (Refusal(me) is { } refused)
        {
            return refused;
        }
        if (!string.IsNullOrEmpty(request.Name))
        {
            return await Retrying(() => Room(request.Name).Create(request, Member(me)));
        }
        // The service names the room; a clash of drawn names only costs another draw.
        RoomReply reply;
        var tries = 0;
        do
        {
            var name = "R" + Random.Shared.NextInt64(1L << 40).ToString("x10", CultureInfo.InvariantCulture);
            reply = await Retrying(() => Room(name).Create(request with { Name = name }, Member(me)));
        }
        while (reply.Error == RoomError.NameTaken && ++tries < 5);
        return reply;
    }

    public async Task<RoomReply> JoinRoom(SessionTicket me, string roomName)
    {
        if (Refusal(me) is { } refused)
        {
            return refused;
        }
        return await Retrying(() => Room(roomName).Join(Member(me)));
    }

    public async Task<RoomReply> JoinRandomRoom(SessionTicket me)
    {
        if (Refusal(me) is { } refused)
        {
            return refused;
        }
        for (var round = 0; round < 2; round++)
        {
            var names = await Retrying(() => grains.GetGrain<ILobbyGrain>(0).FindRandom());
            if (names.Length == 0)
            {
                break;
            }
            foreach (var name in names)
            {
                var reply = await Retrying(() => Room(name).Join(Member(me)));
                if (reply.Error == RoomError.None)
                {
                    return reply;
                }
            }
        }
        return RoomReply.Refused(RoomError.NoRoomFree, "No open room has a free seat.");
    }

    /// <summary>Leaves the room; false when not in one. Also the leave of a connection that has gone.</summary>
    public async Task<bool> LeaveRoom(SessionTicket me)
    {
        if (me.Room is not { } room)
        {
            return false;
        }
        await Retrying(async () =>
        {
            await Room(room).Leave(me.Actor, me.ConnectionId);
            return true;
        });
        return true;
    }

    /// <summary>Tells the room of the player's new nickname (the ticket carries it).</summary>
    public Task Rename(SessionTicket me) =>
        me.Room is { } room ? Room(room).Rename(me.Actor, me.ConnectionId, me.NickName) : Task.CompletedTask;

    private static RoomReply? Refusal(SessionTicket me) =>
        me.Room is null ? null : RoomReply.Refused(RoomError.AlreadyInRoom, $"Already in room {me.Room}.");

    private IRoomGrain Room(string name) => grains.GetGrain<IRoomGrain>(name);

    private RoomMember Member(SessionTicket me) => new(me.ConnectionId, me.NickName, feeds.Rooms!, feeds.Server!);

    /// <summary>Runs a call again while it fails for a server that has gone (until the cluster declares it dead and places the grain anew).</summary>
    private static async Task<T> Retrying<T>(Func<Task<T>> call)
    {
        var started = TimeProvider.System.GetTimestamp();
        while (true)
        {
            try
            {
                return await call();
            }
            catch (Exception e) when (e is OrleansException or TimeoutException
                && TimeProvider.System.GetElapsedTime(started) < RetryFor)
            {
                await Task.Delay(RetryPause);
            }
        }
    }
}
