namespace Velmoran.RoomProtocol;

/// <summary>Who a remote call is for. The sender runs its own share at once; the room relays the rest.</summary>
public enum RpcTarget : byte
{
    Others = 0,
    All = 1,
    MasterClient = 2,
}
