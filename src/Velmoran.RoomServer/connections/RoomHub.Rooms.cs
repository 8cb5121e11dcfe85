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
        return await Entered(await sessions.CreateRoom(State(), request));
    }

    public async Task<RoomReply> JoinRoom(string name)
    {
        if (checks.RoomName(name) is { } badName)
        {
            return RoomReply.Refused(RoomError.InvalidName, badName);
        }
        return await Entered(await sessions.JoinRoom(State(), name));
    }

    public async Task<RoomReply> JoinRandomRoom() => await Entered(await sessions.JoinRandomRoom(State()));

    public async Task<bool> LeaveRoom()
    {
        var state = State();
        var left = await sessions.LeaveRoom(state);
        if (state.WantsLobby)
        {
            await Groups.AddToGroupAsync(Context.ConnectionId, LobbyFeed.Group);
        }
        return left;
    }

    private async Task<RoomReply> Entered(RoomReply reply)
    {
        // Only a player that joined the lobby is in its group (see JoinLobby and LeaveRoom).
        if (reply.Room is not null && State().WantsLobby)
        {
            await Groups.RemoveFromGroupAsync(Context.ConnectionId, LobbyFeed.Group);
        }
        return reply;
    }
}
