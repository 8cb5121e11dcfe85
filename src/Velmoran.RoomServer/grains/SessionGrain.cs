using Velmoran.RoomServer.Protocol;

namespace Velmoran.RoomServer.Grains;

/// <summary>
/// A connected player. It does the room work that needs more than one step (a random join tries a few
/// rooms; a create of an unnamed room draws a name) and it is how a dropped connection leaves its room.
/// </summary>
[CollectionAgeLimit(AlwaysActive = true)]
public sealed class SessionGrain : Grain, ISessionGrain
{
    private string _nickName = "";
    private IRoomFeed? _feed;
    private string? _room;
    private int _actor;
    private bool _ended;

    private string ConnectionId => this.GetPrimaryKeyString();

    public Task Start(string nickName, IRoomFeed feed)
    {
        _nickName = nickName;
        _feed = feed;
        return Task.CompletedTask;
    }

    public async Task<RoomReply> CreateRoom(CreateRoomRequest request)
    {
        if (Refusal() is { } refused)
        {
            return refused;
        }
        if (!string.IsNullOrEmpty(request.Name))
        {
            return Entered(await Room(request.Name).Create(request, Me()));
        }
        // The service names the room; a clash of drawn names only costs another draw.
        RoomReply reply;
        var tries = 0;
        do
        {
            var name = "R" + Random.Shared.NextInt64(1L << 40).ToString("x10", System.Globalization.CultureInfo.InvariantCulture);
            reply = await Room(name).Create(request with { Name = name }, Me());
        }
        while (reply.Error == RoomError.NameTaken && ++tries < 5);
        return Entered(reply);
    }

    public async Task<RoomReply> JoinRoom(string roomName)
    {
        if (Refusal() is { } refused)
        {
            return refused;
        }
        return Entered(await Room(roomName).Join(Me()));
    }

    public async Task<RoomReply> JoinRandomRoom()
    {
        if (Refusal() is { } refused)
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
                var reply = await Room(name).Join(Me());
                if (reply.Error == RoomError.None)
                {
                    return Entered(reply);
                }
            }
        }
        return RoomReply.Refused(RoomError.NoRoomFree, "No open room has a free seat.");
    }

    public async Task<bool> LeaveRoom()
    {
        if (_room is null)
        {
            return false;
        }
        var room = _room;
        _room = null;
        await Room(room).Leave(_actor, ConnectionId);
        return true;
    }

    public async Task Rename(string nickName)
    {
        _nickName = nickName;
        if (_room is not null)
        {
            await Room(_room).Rename(_actor, ConnectionId, nickName);
        }
    }

    public async Task End()
    {
        _ended = true;
        await LeaveRoom();
        DeactivateOnIdle();
    }

    private RoomReply? Refusal()
    {
        if (_ended || _feed is null)
        {
            return RoomReply.Refused(RoomError.NotConnected, "The connection has ended.");
        }
        return _room is null ? null : RoomReply.Refused(RoomError.AlreadyInRoom, $"Already in room {_room}.");
    }

    private RoomReply Entered(RoomReply reply)
    {
        if (reply.Room is { } room)
        {
            _room = room.Name;
            _actor = room.LocalActor;
        }
        return reply;
    }

    private IRoomGrain Room(string name) => GrainFactory.GetGrain<IRoomGrain>(name);

    private RoomMember Me() => new(ConnectionId, _nickName, _feed!);
}
