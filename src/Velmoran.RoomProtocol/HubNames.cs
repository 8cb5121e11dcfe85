namespace Velmoran.RoomProtocol;

/// <summary>The hub's path and the names of the messages the service sends to a client.</summary>
public static class HubNames
{
    public const string Path = "/rooms";

    /// <summary>A room event (<see cref="RoomMessage"/>).</summary>
    public const string Room = "Room";

    /// <summary>The lobby's room list, replacing the one before.</summary>
    public const string RoomList = "RoomList";

    /// <summary>A word from the service: a code and a line of text (rate limit, refused operation).</summary>
    public const string Notice = "Notice";

    /// <summary>What a seat of a shared table may see now (<see cref="TableView"/>), replacing the one before.</summary>
    public const string TableView = "TableView";

    /// <summary>A shared table's waiting room as it stands (<see cref="TableRoster"/>).</summary>
    public const string TableRoster = "TableRoster";
}
