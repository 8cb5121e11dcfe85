/*
 * Moves the calling player into and out of rooms. Creating and joining by name check the request,
 * then every way in gives sessions a ticket of the player's present state and ends in Entered,
 * which records the room in the registry once the reply carries one. A refused reply has no room
 * to record and goes back unchanged.
 */
using Velmoran.RoomProtocol;

namespace Velmoran.RoomServer.Connections;

public sealed partial class RoomHub
{
    public async Task<RoomReply> CreateRoom(CreateRoomRequest request)
    {
        if (request is null)
        {
            return RoomReply.Refused(RoomError.InvalidSize, DoorChecks.SizeRefusal);
        }
        // A null or empty name skips the check and goes on as it came; any other is replaced by
        // its cleaned form.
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
        return await Entered(state, await sessions.CreateRoom(state.Ticket(), request));
    }

    public async Task<RoomReply> JoinRoom(string name)
    {
        if (checks.RoomName(name, out var clean) is { } badName)
        {
            return RoomReply.Refused(RoomError.InvalidName, badName);
        }
        var state = State();
        return await Entered(state, await sessions.JoinRoom(state.Ticket(), clean));
    }

    public async Task<RoomReply> JoinRandomRoom()
    {
        var state = State();
        return await Entered(state, await sessions.JoinRandomRoom(state.Ticket()));
    }

    public async Task<bool> LeaveRoom()
    {
        var state = State();
        // The ticket must be taken before the registry clears the room and number it carries.
        var left = await sessions.LeaveRoom(state.Ticket());
        connections.LeaveRoom(state);
        return left;
    }

    private async Task<RoomReply> Entered(ConnectionState state, RoomReply reply)
    {
        if (reply.Room is { } room)
        {
            // On false the new room was not recorded in the state, so the ticket below takes room
            // and number from the reply.
            if (!connections.EnterRoom(state, room.Name, room.LocalActor))
            {
                // The connection ended while the room let the player in: give the seat back.
                await sessions.LeaveRoom(new SessionTicket(state.ConnectionId, state.NickName, room.Name, room.LocalActor));
                return reply;
            }
        }
        return reply;
    }
}
