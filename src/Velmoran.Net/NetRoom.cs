namespace Velmoran.Net;

/// <summary>The room the client is in.</summary>
public sealed class NetRoom
{
    private readonly RoomClient _client;

    internal NetRoom(RoomClient client, string name, long roomId, int maxPlayers, bool isOpen, bool isVisible)
    {
        _client = client;
        Name = name;
        RoomId = roomId;
        MaxPlayers = maxPlayers;
        OpenFlag = isOpen;
        IsVisible = isVisible;
    }

    public string Name { get; }

    public int MaxPlayers { get; }

    public int PlayerCount => _client.PlayerList.Count;

    /// <summary>Whether the room takes joins; the master client sets it (closing the room when the game starts).</summary>
    public bool IsOpen
    {
        get => OpenFlag;
        set => _client.SetRoomOpen(value);
    }

    public bool IsVisible { get; internal set; }

    internal long RoomId { get; }

    internal bool OpenFlag { get; set; }
}
