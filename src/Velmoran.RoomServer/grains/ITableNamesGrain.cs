using Orleans.Concurrency;
using Velmoran.RoomProtocol;

namespace Velmoran.RoomServer.Grains;

/// <summary>
/// The names of the shared tables whose game has not begun, and who sits at each (by connection), so a
/// player can open a table of a new name or join one from the list. One for the cluster (key 0).
/// </summary>
public interface ITableNamesGrain : IGrainWithIntegerKey
{
    /// <summary>A name no open table has, now held for <paramref name="connectionId"/>, who sits down there next.</summary>
    Task<string> Open(string connectionId);

    /// <summary>The connection sat down at the table (listed from now on, if it was not).</summary>
    [OneWay]
    Task Seated(string table, string connectionId);

    /// <summary>The connection left the table before its game began; a table nobody sits at leaves the list.</summary>
    [OneWay]
    Task Left(string table, string connectionId);

    /// <summary>The table's game began: it leaves the list.</summary>
    [OneWay]
    Task Started(string table);

    Task<SharedTableEntry[]> List();
}
