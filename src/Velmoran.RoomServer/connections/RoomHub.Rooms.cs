using Microsoft.AspNetCore.SignalR;
using Velmoran.RoomServer.Grains;
using Velmoran.RoomServer.Protocol;

namespace Velmoran.RoomServer.Connections;

public sealed partial class RoomHub
{
    public async Task<RoomReply> CreateRoom(CreateRoomRequest request)
    {
        if (!string.IsNullOrEmpty(request.Name) && checks.RoomName(request.Name) is { } badName)
        {
            return RoomReply.Refused(RoomError.InvalidName, badName);
        }
        if (checks.RoomSize(request.MaxPlayers) is { } badSize)
        {
            return RoomReply.Refused(RoomError.InvalidSize, badSize);
        }
        return await Entered(await Session().CreateRoom(request));
    }

    public async Task<RoomReply> JoinRoom(string name)
    {
        if (checks.RoomName(name) is { } badName)
        {
            return RoomReply.Refused(RoomError.InvalidName, badName);
        }
        return await Entered(await Session().JoinRoom(name));
    }

    public async Task<RoomReply> JoinRandomRoom() => await Entered(await Session().JoinRandomRoom());

    public async Task<bool> LeaveRoom()
    {
        var state = State();
        var left = await Session().LeaveRoom();
        connections.LeaveRoom(state);
        if (state.WantsLobby)
        {
            await Groups.AddToGroupAsync(Context.ConnectionId, LobbyFeed.Group);
        }
        return left;
    }

    private async Task<RoomReply> Entered(RoomReply reply)
    {
        if (reply.Room is { } room)
        {
            var state = State();
            connections.EnterRoom(state, room.Name, room.LocalActor);

            // Only a player that joined the lobby is in its group (see JoinLobby and LeaveRoom).
            if (state.WantsLobby)
            {
                await Groups.RemoveFromGroupAsync(Context.ConnectionId, LobbyFeed.Group);
            }
        }
        return reply;
    }
}
