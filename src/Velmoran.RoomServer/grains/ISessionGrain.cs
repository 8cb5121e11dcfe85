using Velmoran.RoomServer.Protocol;

namespace Velmoran.RoomServer.Grains;

/// <summary>One connected player, keyed by its connection: its nickname, its server's feed and the room it is in.</summary>
public interface ISessionGrain : IGrainWithStringKey
{
    Task Start(string nickName, IRoomFeed feed);

    Task<RoomReply> CreateRoom(CreateRoomRequest request);

    Task<RoomReply> JoinRoom(string roomName);

    Task<RoomReply> JoinRandomRoom();

    /// <summary>Leaves the room; false when not in one.</summary>
    Task<bool> LeaveRoom();

    Task Rename(string nickName);

    /// <summary>The connection is gone: leave the room and end the session.</summary>
    Task End();
}
