using Velmoran.RoomProtocol;
using Velmoran.RoomServer.Grains;

namespace Velmoran.RoomServer.Connections;

public sealed partial class RoomHub
{
    public async Task<RoomReply> CreateRoom(CreateRoomRequest request)
    {
        if (request is null)
        {
            return RoomReply.Refused(RoomError.InvalidSize, DoorChecks.SizeRefusal);
        }
        if (!string.IsNullOrEmpty(request.Name))
        {
            if (checks.RoomName(request.Name, out var clean) is { } badName)
            {
                return RoomReply.Refused(RoomError.InvalidName, badName);
            }
            request = request with { Name = clean };
        }
        if (DoorChecks.RoomSize(request.MaxPlayers) is { } badSize)
        {
            return RoomReply.Refused(RoomError.InvalidSize, badSize);
        }
        var state = State();
        return await Entered(state, await Session().CreateRoom(Me(state), request));
    }

    public async Task<RoomReply> JoinRoom(string name)
    {
        if (checks.RoomName(name, out var clean) is { } badName)
        {
            return RoomReply.Refused(RoomError.InvalidName, badName);
        }
        var state = State();
        return await Entered(state, await Session().JoinRoom(Me(state), clean));
    }

    public async Task<RoomReply> JoinRandomRoom()
    {
        var state = State();
        return await Entered(state, await Session().JoinRandomRoom(Me(state)));
    }

    public async Task<bool> LeaveRoom()
    {
        var state = State();
        var left = await Session().LeaveRoom(Me(state));
        connections.LeaveRoom(state);
        return left;
    }

    private async Task<RoomReply> Entered(ConnectionState state, RoomReply reply)
    {
        if (reply.Room is { } room)
        {
            if (!connections.EnterRoom(state, room.Name, room.LocalActor))
            {
                // The connection ended while the room let the player in: give the seat back.
                await Session().End(new SessionTicket(state.NickName, feeds.Rooms!, room.Name, room.LocalActor, feeds.Server!));
                return reply;
            }
        }
        return reply;
    }
}
