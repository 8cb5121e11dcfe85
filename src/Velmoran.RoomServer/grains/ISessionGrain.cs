using Velmoran.RoomProtocol;

namespace Velmoran.RoomServer.Grains;

/// <summary>
/// One connected player, keyed by its connection: the room work done for it, one request at a time.
/// Each request carries the player as its server knows it (<see cref="SessionTicket"/>).
/// </summary>
public interface ISessionGrain : IGrainWithStringKey
{
    /// <summary>The player said hello: the session is made ready for its first room request.</summary>
    Task Ready();

    Task<RoomReply> CreateRoom(SessionTicket me, CreateRoomRequest request);

    Task<RoomReply> JoinRoom(SessionTicket me, string roomName);

    Task<RoomReply> JoinRandomRoom(SessionTicket me);

    /// <summary>Leaves the room; false when not in one.</summary>
    Task<bool> LeaveRoom(SessionTicket me);

    /// <summary>Tells the room of the player's new nickname (the ticket carries it).</summary>
    Task Rename(SessionTicket me);

    /// <summary>The connection is gone: leave the room, if any, and end the session.</summary>
    Task End(SessionTicket me);
}
