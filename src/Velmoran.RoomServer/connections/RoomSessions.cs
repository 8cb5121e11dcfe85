using Velmoran.RoomServer.Grains;
using Velmoran.RoomServer.Protocol;

namespace Velmoran.RoomServer.Connections;

/// <summary>
/// A connected player's room work that takes more than one step (a random join tries a few rooms; a
/// create of an unnamed room draws a name), and how a dropped connection leaves its room. It runs on the
/// server that holds the connection, beside the connection's state, so a join is one grain call to the
/// lobby and one to the room. A connection's operations run one at a time behind its gate, so a drop
/// that comes while a join is under way leaves the room that join entered.
/// </summary>
public sealed class RoomSessions(IGrainFactory grains, ConnectionRegistry connections, FeedReferences feeds)
{
    /// <summary>Asks of the lobby for a random join; each gives up to a few rooms to try.</summary>
    private const int RandomRounds = 2;

    /// <summary>Names drawn for an unnamed room before giving up (a clash only costs another draw).</summary>
    private const int NameDraws = 5;

    private ILobbyGrain Lobby => grains.GetGrain<ILobbyGrain>(0);

    public Task<RoomReply> CreateRoom(ConnectionState state, CreateRoomRequest request) => Enter(state, async () =>
    {
        if (!string.IsNullOrEmpty(request.Name))
        {
            return await Room(request.Name).Create(request, Member(state));
        }
        RoomReply reply;
        var tries = 0;
        do
        {
            var name = "R" + Random.Shared.NextInt64(1L << 40).ToString("x10", System.Globalization.CultureInfo.InvariantCulture);
            reply = await Room(name).Create(request with { Name = name }, Member(state));
        }
        while (reply.Error == RoomError.NameTaken && ++tries < NameDraws);
        return reply;
    });

    public Task<RoomReply> JoinRoom(ConnectionState state, string roomName) =>
        Enter(state, () => Room(roomName).Join(Member(state)));

    public Task<RoomReply> JoinRandomRoom(ConnectionState state) => Enter(state, async () =>
    {
        for (var round = 0; round < RandomRounds; round++)
        {
            var names = await Lobby.FindRandom();
            if (names.Length == 0)
            {
                break;
            }
            foreach (var name in names)
            {
                var reply = await Room(name).Join(Member(state));
                if (reply.Error == RoomError.None)
                {
                    return reply;
                }
            }
        }
        return RoomReply.Refused(RoomError.NoRoomFree, "No open room has a free seat.");
    });

    /// <summary>Leaves the room; false when not in one.</summary>
    public async Task<bool> LeaveRoom(ConnectionState state)
    {
        await state.Gate.WaitAsync();
        try
        {
            return await Leave(state);
        }
        finally
        {
            state.Gate.Release();
        }
    }

    public async Task Rename(ConnectionState state, string nickName)
    {
        await state.Gate.WaitAsync();
        try
        {
            state.NickName = nickName;
            if (state.Room is { } room)
            {
                await Room(room).Rename(state.Actor, state.ConnectionId, nickName);
            }
        }
        finally
        {
            state.Gate.Release();
        }
    }

    /// <summary>The connection is gone: leave the room, and refuse whatever comes after.</summary>
    public async Task End(ConnectionState state)
    {
        await state.Gate.WaitAsync();
        try
        {
            state.Ended = true;
            await Leave(state);
        }
        finally
        {
            state.Gate.Release();
        }
    }

    private async Task<RoomReply> Enter(ConnectionState state, Func<Task<RoomReply>> attempt)
    {
        await state.Gate.WaitAsync();
        try
        {
            if (state.Ended)
            {
                return RoomReply.Refused(RoomError.NotConnected, "The connection has ended.");
            }
            if (state.Room is { } current)
            {
                return RoomReply.Refused(RoomError.AlreadyInRoom, $"Already in room {current}.");
            }
            var reply = await attempt();
            if (reply.Room is { } room)
            {
                connections.EnterRoom(state, room.Name, room.LocalActor);
            }
            return reply;
        }
        finally
        {
            state.Gate.Release();
        }
    }

    private async Task<bool> Leave(ConnectionState state)
    {
        if (state.Room is not { } room)
        {
            return false;
        }
        var actor = state.Actor;
        connections.LeaveRoom(state);
        await Room(room).Leave(actor, state.ConnectionId);
        return true;
    }

    private IRoomGrain Room(string name) => grains.GetGrain<IRoomGrain>(name);

    private RoomMember Member(ConnectionState state) => new(state.ConnectionId, state.NickName, feeds.Rooms!);
}
