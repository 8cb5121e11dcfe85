namespace Velmoran.RoomProtocol;

/// <summary>
/// Why a room operation was refused. The number travels on the wire (<see cref="RoomErrorFormatter"/>)
/// and is the code the game's failure callbacks get.
/// </summary>
public enum RoomError : short
{
    None = 0,
    NotConnected = 1,
    AlreadyInRoom = 2,
    InvalidName = 3,
    InvalidSize = 4,
    NameTaken = 5,
    NoSuchRoom = 6,
    RoomFull = 7,
    RoomClosed = 8,
    NoRoomFree = 9,
    RateLimited = 10,
    ServiceError = 11,
}
