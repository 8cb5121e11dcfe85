using Orleans.Concurrency;
using Velmoran.RoomProtocol;

namespace Velmoran.RoomServer.Grains;

/// <summary>
/// A connected player's room work that needs more than one step: a random join tries a few rooms; a
/// create of an unnamed room draws a name; a leave, also the one for a dropped connection, reaches the
/// room the player is in. The player's state lives with its connection (see the hub's registry) and
/// comes with each request, so the session keeps nothing between requests. It is made ready at hello
/// and stays while the player is out of a room, where its next request is a join; once the player is
/// seated it goes, so a table's idle players hold no activation each, and a later leave brings it back.
/// One activation per player runs its requests one at a time, on the server of its connection (the
/// only one that calls it): a worker of that server, kept in no directory, so that no session lives on
/// another server, and none has to be found again when a server dies. A room or lobby call that meets a
/// server that has just died is tried again until the cluster has seen the death, for a bounded time.
/// </summary>
[StatelessWorker(1)]
public sealed class SessionGrain : Grain, ISessionGrain
{
    /// <summary>How long a request keeps trying while the cluster has not yet seen a server's death.</summary>
    private static readonly TimeSpan RetryFor = TimeSpan.FromSeconds(10);

    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(250);

    private string ConnectionId => this.GetPrimaryKeyString();

    public Task Ready() => Task.CompletedTask;

    public async Task<RoomReply> CreateRoom(SessionTicket me, CreateRoomRequest request)
    {
        if (Refusal(me) is { } refused)
        {
            return refused;
        }
        if (!string.IsNullOrEmpty(request.Name))
        {
            return Seated(await Retrying(() => Room(request.Name).Create(request, Member(me))));
        }
        // The service names the room; a clash of drawn names only costs another draw.
        RoomReply reply;
        var tries = 0;
        do
        {
            var name = "R" + Random.Shared.NextInt64(1L << 40).ToString("x10", System.Globalization.CultureInfo.InvariantCulture);
            reply = await Retrying(() => Room(name).Create(request with { Name = name }, Member(me)));
        }
        while (reply.Error == RoomError.NameTaken && ++tries < 5);
        return Seated(reply);
    }

    public async Task<RoomReply> JoinRoom(SessionTicket me, string roomName)
    {
        if (Refusal(me) is { } refused)
        {
            return refused;
        }
        return Seated(await Retrying(() => Room(roomName).Join(Member(me))));
    }

    public async Task<RoomReply> JoinRandomRoom(SessionTicket me)
    {
        if (Refusal(me) is { } refused)
        {
            return refused;
        }
        for (var round = 0; round < 2; round++)
        {
            var names = await Retrying(() => GrainFactory.GetGrain<ILobbyGrain>(0).FindRandom());
            if (names.Length == 0)
            {
                break;
            }
            foreach (var name in names)
            {
                var reply = await Retrying(() => Room(name).Join(Member(me)));
                if (reply.Error == RoomError.None)
                {
                    return Seated(reply);
                }
            }
        }
        return RoomReply.Refused(RoomError.NoRoomFree, "No open room has a free seat.");
    }

    public async Task<bool> LeaveRoom(SessionTicket me)
    {
        if (me.Room is not { } room)
        {
            return false;
        }
        await Retrying(async () =>
        {
            await Room(room).Leave(me.Actor, ConnectionId);
            return true;
        });
        return true;
    }

    public async Task Rename(SessionTicket me)
    {
        if (me.Room is { } room)
        {
            DeactivateOnIdle();
            await Room(room).Rename(me.Actor, ConnectionId, me.NickName);
        }
    }

    public async Task End(SessionTicket me)
    {
        DeactivateOnIdle();
        await LeaveRoom(me);
    }

    private static RoomReply? Refusal(SessionTicket me) =>
        me.Room is null ? null : RoomReply.Refused(RoomError.AlreadyInRoom, $"Already in room {me.Room}.");

    /// <summary>A player now in a room needs no session until it asks for more.</summary>
    private RoomReply Seated(RoomReply reply)
    {
        if (reply.Room is not null)
        {
            DeactivateOnIdle();
        }
        return reply;
    }

    private IRoomGrain Room(string name) => GrainFactory.GetGrain<IRoomGrain>(name);

    /// <summary>Runs a call again while it fails for a server that has gone (until the cluster declares it dead and places the grain anew).</summary>
    internal static async Task<T> Retrying<T>(Func<Task<T>> call)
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

    private RoomMember Member(SessionTicket me) => new(ConnectionId, me.NickName, me.Feed, me.Server);
}
