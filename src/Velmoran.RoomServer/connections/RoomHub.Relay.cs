/*
 * Passes a player's in-room requests on to the grain of the room it is in. The methods that take
 * names, objects or arguments check them first; then InRoom finds the caller's room and runs the
 * given lambda against its grain. The player's number and connection id come from the server's
 * ConnectionState, not from the client. A null reason, from a check or from the grain, means
 * success; other reasons go back as a notice through Refuse, while Hostile ends the connection.
 */
using Microsoft.AspNetCore.SignalR;
using Velmoran.RoomProtocol;
using Velmoran.RoomServer.Grains;

namespace Velmoran.RoomServer.Connections;

public sealed partial class RoomHub
{
    public Task SetRoomOpen(bool isOpen) => InRoom((room, s) => room.SetFlags(s.Actor, s.ConnectionId, isOpen, null));

    public Task SetRoomVisible(bool isVisible) => InRoom((room, s) => room.SetFlags(s.Actor, s.ConnectionId, null, isVisible));

    public Task LoadScene(SceneRef scene)
    {
        if (checks.Scene(scene) is { } bad)
        {
            return Refuse(bad);
        }
        return InRoom((room, s) => room.LoadScene(s.Actor, s.ConnectionId, scene));
    }

    public Task CreateObject(ObjectCreation creation)
    {
        // Checked before the limits, so a creation that also has too long a path closes the
        // connection instead of drawing a notice.
        if (DoorChecks.IsHostileTransform(creation.Transform))
        {
            return Hostile("an object's transform is not seven finite numbers");
        }
        if (checks.Creation(creation) is { } bad)
        {
            return Refuse(bad);
        }
        return InRoom((room, s) => room.CreateObject(s.Actor, s.ConnectionId, creation));
    }

    public Task DestroyObject(long viewId) => InRoom((room, s) => room.DestroyObject(s.Actor, s.ConnectionId, viewId));

    public Task Rpc(long viewId, string method, byte target, byte[] args)
    {
        // A cast from byte to an enum checks no range, so this bound keeps numbers above
        // MasterClient from reaching the room.
        if (target > (byte)RpcTarget.MasterClient)
        {
            return Hostile($"remote call target {target}");
        }
        if (checks.Method(method) is { } badName)
        {
            return Refuse(badName);
        }
        // Arguments fails in two ways: too many bytes come back as a reason, before any decoding,
        // and bytes that do not decode throw.
        try
        {
            if (checks.Arguments(args) is { } badArgs)
            {
                return Refuse(badArgs);
            }
        }
        catch (RemoteArgsException e)
        {
            return Hostile(e.Message);
        }
        var call = new RemoteCall(0, viewId, method, args);
        return InRoom((room, s) => room.Call(s.Actor, s.ConnectionId, call, (RpcTarget)target));
    }

    private async Task InRoom(Func<IRoomGrain, ConnectionState, Task<string?>> action)
    {
        var state = State();
        if (state.Room is not { } name)
        {
            await Refuse("not in a room");
            return;
        }
        if (await action(grains.GetGrain<IRoomGrain>(name), state) is { } reason)
        {
            await Refuse(reason);
        }
    }

    private Task Refuse(string reason) => Clients.Caller.SendAsync(HubNames.Notice, NoticeCodes.Refused, reason);

    private Task Hostile(string reason)
    {
        LogHostile(Context.ConnectionId, reason);
        Context.Abort();
        return Task.CompletedTask;
    }
}
