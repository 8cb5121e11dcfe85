using Velmoran.Engine;
using Velmoran.Net;

namespace Velmoran.Game;

/// <summary>
/// The settings of the multiplayer screens: how the game reaches the room service, the screen numbers
/// and names of the main menu, the lobby, the waiting room and the networked table, the rooms' size and
/// countdowns, and the networked table's own options.
/// </summary>
public sealed class MultiplayerOptions
{
    /// <summary>The room service's address (empty: the one on the loopback port, which the host may start), the application id and version; see <see cref="MultiplayerSettings.FromEnvironment"/>.</summary>
    public RoomClientSettings Connection { get; init; } = new();

    /// <summary>The main screen's number, where the waiting room's cancel and the table's menu button go.</summary>
    public int MenuScreen { get; init; }

    public int LobbyScreen { get; init; } = 1;

    public string LobbyScreenName { get; init; } = "Lobby";

    public int WaitingRoomScreen { get; init; } = 2;

    public string WaitingRoomScreenName { get; init; } = "WaitingRoom";

    public int TableScreen { get; init; } = 3;

    public string TableScreenName { get; init; } = "NetworkedTable";

    /// <summary>The waiting room and the table of a shared game (the service runs it; each device shows its own seat).</summary>
    public int SharedWaitingRoomScreen { get; init; } = 8;

    public string SharedWaitingRoomScreenName { get; init; } = "SharedWaitingRoom";

    public int SharedTableScreen { get; init; } = 9;

    public string SharedTableScreenName { get; init; } = "SharedTable";

    /// <summary>The most players of a room the lobby makes, 1 to 255.</summary>
    public int RoomSize { get; init; } = 4;

    /// <summary>The fewest players with which the waiting room's not-full countdown runs.</summary>
    public int MinPlayersToStart { get; init; } = 2;

    /// <summary>The waiting room's countdown while the room is not full, and once it is, in seconds.</summary>
    public float MaxWaitTime { get; init; } = 20f;

    public float MaxFullRoomWaitTime { get; init; } = 5f;

    /// <summary>The seat of the player object each device makes at the networked table (every device loads the same table, so the same seat).</summary>
    public int PlayersInRoom { get; init; }

    /// <summary>The networked table's random source, names file, adverts and pictures.</summary>
    public TableScreenOptions Table { get; init; } = new();

    /// <summary>The lobby's source of room numbers.</summary>
    public IRandomSource Random { get => field ??= SeededRandom.FromEntropy(); init => field = value; }

    /// <summary>Refuses settings no room can have.</summary>
    /// <summary>Raised as each networked table screen is built, before its first frame (a seat-0 player takes it here).</summary>
    public event Action<NetworkedTableScreen>? TableBuilt;

    internal void OnTableBuilt(NetworkedTableScreen table) => TableBuilt?.Invoke(table);

    public void Validate()
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(RoomSize, 1, nameof(RoomSize));
        ArgumentOutOfRangeException.ThrowIfGreaterThan(RoomSize, byte.MaxValue, nameof(RoomSize));
        ArgumentOutOfRangeException.ThrowIfLessThan(MinPlayersToStart, 1, nameof(MinPlayersToStart));
        if (!(MaxWaitTime > 0) || !(MaxFullRoomWaitTime > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(MaxWaitTime), "The countdowns must be longer than 0 seconds.");
        }
    }
}
