using Velmoran.RoomServer.Protocol;

namespace Velmoran.RoomServer.Grains;

/// <summary>
/// A connected player's room work that needs more than one step: a random join tries a few rooms; a
/// create of an unnamed room draws a name; a leave, also the one for a dropped connection, reaches the
/// room the player is in. The player's state lives with its connection (see the hub's registry) and
/// comes with each request, so the session keeps nothing between requests and is active only while it
/// works: ten thousand idle players hold no activation each. One activation per player across the
/// cluster still runs its requests one at a time.
/// </summary>
public sealed class SessionGrain : Grain, ISessionGrain
{
    private string ConnectionId => this.GetPrimaryKeyString();

    public async Task<RoomReply> CreateRoom(SessionTicket me, CreateRoomRequest request)
    {
        DeactivateOnIdle();
        if (Refusal(me) is { } refused)
        {
            return refused;
        }
        if (!string.IsNullOrEmpty(request.Name))
        {
            return await Room(request.Name).Create(request, Member(me));
        }
        // The service names the room; a clash of drawn names only costs another draw.
        RoomReply reply;
        var tries = 0;
        do
        {
            var name = "R" + Random.Shared.NextInt64(1L << 40).ToString("x10", System.Globalization.CultureInfo.InvariantCulture);
            reply = await Room(name).Create(request with { Name = name }, Member(me));
        }
        while (reply.Error == RoomError.NameTaken && ++tries < 5);
        return reply;
    }

    public async Task<RoomReply> JoinRoom(SessionTicket me, string roomName)
    {
        DeactivateOnIdle();
        if (Refusal(me) is { } refused)
        {
            return refused;
        }
        return await Room(roomName).Join(Member(me));
    }

    public async Task<RoomReply> JoinRandomRoom(SessionTicket me)
    {
        DeactivateOnIdle();
        if (Refusal(me) is { } refused)
        {
            return refused;
        }
        for (var round = 0; round < 2; round++)
        {
            var names = await GrainFactory.GetGrain<ILobbyGrain>(0).FindRandom();
            if (names.Length == 0)
            {
                break;
            }
            foreach (var name in names)
            {
                var reply = await Room(name).Join(Member(me));
                if (reply.Error == RoomError.None)
                {
                    return reply;
                }
            }
        }
        return RoomReply.Refused(RoomError.NoRoomFree, "No open room has a free seat.");
    }

    public async Task<bool> LeaveRoom(SessionTicket me)
    {
        DeactivateOnIdle();
        if (me.Room is not { } room)
        {
            return false;
        }
        await Room(room).Leave(me.Actor, ConnectionId);
        return true;
    }

    public async Task Rename(SessionTicket me)
    {
        DeactivateOnIdle();
        if (me.Room is { } room)
        {
            await Room(room).Rename(me.Actor, ConnectionId, me.NickName);
        }
    }

    public Task End(SessionTicket me) => LeaveRoom(me);

    private static RoomReply? Refusal(SessionTicket me) =>
        me.Room is null ? null : RoomReply.Refused(RoomError.AlreadyInRoom, $"Already in room {me.Room}.");

    private IRoomGrain Room(string name) => GrainFactory.GetGrain<IRoomGrain>(name);

    private RoomMember Member(SessionTicket me) => new(ConnectionId, me.NickName, me.Feed);
}
