using Velmoran.RoomProtocol;

namespace Velmoran.RoomServer.Grains;

/// <summary>
/// The open shared tables by name, oldest first. Each new table takes the next of the ship names below,
/// then the same names with a number ("The Black Gull 2"), so a name is not given again while its game
/// may still be under way; a name some open table already has is passed over.
/// </summary>
[CollectionAgeLimit(AlwaysActive = true)]
public sealed class TableNamesGrain : Grain, ITableNamesGrain
{
    /// <summary>The most tables listed, so the list stays a size a device can show.</summary>
    public const int Listed = 12;

    private static readonly string[] Ships =
    [
        "The Black Gull", "The Salty Maiden", "The Rusty Anchor", "The Crimson Gale", "The Drunken Kraken",
        "The Golden Doubloon", "The Grey Widow", "The Merry Mermaid", "The Stormy Petrel", "The Jolly Barnacle",
    ];

    private readonly List<(string Name, HashSet<string> People)> _open = [];
    private long _opened;

    public Task<string> Open(string connectionId)
    {
        var name = FreeName();
        _open.Add((name, [connectionId]));
        return Task.FromResult(name);
    }

    public Task Seated(string table, string connectionId)
    {
        var at = _open.FindIndex(t => t.Name == table);
        if (at < 0)
        {
            _open.Add((table, [connectionId]));
        }
        else
        {
            _open[at].People.Add(connectionId);
        }

        return Task.CompletedTask;
    }

    public Task Left(string table, string connectionId)
    {
        var at = _open.FindIndex(t => t.Name == table);
        if (at >= 0 && _open[at].People.Remove(connectionId) && _open[at].People.Count == 0)
        {
            _open.RemoveAt(at);
        }

        return Task.CompletedTask;
    }

    public Task Started(string table)
    {
        _open.RemoveAll(t => t.Name == table);
        return Task.CompletedTask;
    }

    public Task<SharedTableEntry[]> List() =>
        Task.FromResult(_open.Take(Listed).Select(t => new SharedTableEntry(t.Name, t.People.Count)).ToArray());

    private string FreeName()
    {
        while (true)
        {
            var k = _opened++;
            var round = (k / Ships.Length) + 1;
            var ship = Ships[k % Ships.Length];
            var name = round == 1 ? ship : ship + " " + round.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!_open.Exists(t => t.Name == name))
            {
                return name;
            }
        }
    }
}
