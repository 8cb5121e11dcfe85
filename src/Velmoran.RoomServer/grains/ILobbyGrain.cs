using Orleans.Concurrency;
using Velmoran.RoomProtocol;

namespace Velmoran.RoomServer.Grains;

/// <summary>
/// The default lobby (key 0): the list of visible rooms, which it sends to every server's lobby feed a
/// short while after a change, and the search for an open room with a free seat.
/// </summary>
public interface ILobbyGrain : IGrainWithIntegerKey
{
    /// <summary>A room's change, sent one way: no room waits for the lobby before it answers its player.</summary>
    [OneWay]
    Task Report(RoomReport report);

    /// <summary>Up to a few open rooms with free seats, oldest first; the first is counted as taken until its room reports.</summary>
    Task<string[]> FindRandom();

    /// <summary>Subscribes (or renews) a server's feed and returns the list as it stands.</summary>
    Task<RoomListEntry[]> Subscribe(ILobbyFeed feed);

    /// <summary>
    /// A server renews its feed's subscription and the leases of the live rooms it holds; returns the
    /// names the lobby does not know (it lost them with its own server), which the rooms then report anew.
    /// </summary>
    Task<string[]> Renew(ILobbyFeed feed, SiloAddress server, string[] rooms);

    /// <summary>A server of the cluster has died: its rooms and its feed leave the lobby at once.</summary>
    Task ServerLost(SiloAddress server);
}
