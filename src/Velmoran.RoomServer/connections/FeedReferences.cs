using Velmoran.RoomServer.Grains;

namespace Velmoran.RoomServer.Connections;

/// <summary>The addresses, for rooms and the lobby, of this server's two inboxes (set once the cluster runs).</summary>
public sealed class FeedReferences
{
    public IRoomFeed? Rooms { get; set; }

    public ILobbyFeed? Lobby { get; set; }

    public ITableFeed? Tables { get; set; }

    /// <summary>This server's address in the cluster.</summary>
    public SiloAddress? Server { get; set; }
}
