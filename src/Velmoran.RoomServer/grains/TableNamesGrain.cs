using Velmoran.RoomProtocol;

namespace Velmoran.RoomServer.Grains;

/// <summary>
/// The open shared tables by name, oldest first. Each new table takes the next of the ship names below,
/// then the same names with a number ("The Black Gull 2"), so a name is not given again while its game
/// may still be under way; a name some open table already has is passed over. How many names were
/// given is kept in the tables' storage, so a server that takes the list up after another died goes
/// on from there rather than naming a new table after one still at sea.
/// </summary>
[CollectionAgeLimit(AlwaysActive = true)]
public sealed class TableNamesGrain(
    [PersistentState("names", TableGrain.Storage)] IPersistentState<TableNamesStore> given) : Grain, ITableNamesGrain
{
    /// <summary>The most tables listed, so the list stays a size a device can show.</summary>
    public const int Listed = 12;

    private static readonly string[] Ships =
    [
        "The Black Gull", "The Salty Maiden", "The Rusty Anchor", "The Crimson Gale", "The Drunken Kraken",
        "The Golden Doubloon", "The Grey Widow", "The Merry Mermaid", "The Stormy Petrel", "The Jolly Barnacle",
    ];

    // Each open table: when it was listed (for the order) and the connections that sit there.
    private readonly Dictionary<string, (long Order, HashSet<string> People)> _open = [];
    private long _listed;

    public async Task<string> Open(string connectionId)
    {
        var name = FreeName();
        await given.WriteStateAsync();
        _open[name] = (_listed++, [connectionId]);
        return name;
    }

    public Task Seated(string table, string connectionId)
    {
        if (_open.TryGetValue(table, out var entry))
        {
            entry.People.Add(connectionId);
        }
        else
        {
            _open[table] = (_listed++, [connectionId]);
        }

        return Task.CompletedTask;
    }

    public Task Left(string table, string connectionId)
    {
        if (_open.TryGetValue(table, out var entry) && entry.People.Remove(connectionId) && entry.People.Count == 0)
        {
            _open.Remove(table);
        }

        return Task.CompletedTask;
    }

    public Task Started(string table)
    {
        _open.Remove(table);
        return Task.CompletedTask;
    }

    public Task<SharedTableEntry[]> List() =>
        Task.FromResult(_open.OrderBy(t => t.Value.Order).Take(Listed).Select(t => new SharedTableEntry(t.Key, t.Value.People.Count)).ToArray());

    private string FreeName()
    {
        while (true)
        {
            var k = given.State.Opened++;
            var round = (k / Ships.Length) + 1;
            var ship = Ships[k % Ships.Length];
            var name = round == 1 ? ship : ship + " " + round.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!_open.ContainsKey(name))
            {
                return name;
            }
        }
    }
}

/// <summary>How many table names the cluster has given.</summary>
[GenerateSerializer]
public sealed class TableNamesStore
{
    [Id(0)] public long Opened { get; set; }
}
