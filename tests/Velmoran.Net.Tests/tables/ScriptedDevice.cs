using Velmoran.Net.Tests.Fixtures;
using Velmoran.RoomProtocol;

namespace Velmoran.Net.Tests.Tables;

/// <summary>
/// A device at a shared table that plays its seat by a plain policy (draw from the deck, pass on
/// offers, discard the first card of the hand) and keeps every view it was sent. Each discard is sent
/// a second time with the same id, which the table must answer as a repeat.
/// </summary>
public sealed class ScriptedDevice : IAsyncDisposable
{
    private readonly object _gate = new();
    private long _actedOn = -1;

    private ScriptedDevice(SharedTableClient client, string name)
    {
        Client = client;
        Name = name;
        Client.ViewReceived += view =>
        {
            lock (_gate)
            {
                Views.Add(view);
            }
        };
        Client.ViewChanged += view => _ = Act(view);
        Client.RosterChanged += roster =>
        {
            lock (_gate)
            {
                Rosters.Add(roster);
            }
        };
    }

    public SharedTableClient Client { get; }

    public string Name { get; }

    public List<TableView> Views { get; } = [];

    public List<TableRoster> Rosters { get; } = [];

    /// <summary>Answers to repeated moves that were not marked as repeats (must stay 0).</summary>
    public int RepeatsApplied { get; private set; }

    public int RepeatsSent { get; private set; }

    /// <summary>While set, the device sends no moves (its seat's timer acts for it).</summary>
    public bool Idle { get; set; }

    public static async Task<ScriptedDevice> Connect(TestServer server, string name)
    {
        var o = server.Options;
        var client = await SharedTableClient.ConnectAsync(server.Address, new HelloRequest(o.AppId, o.AppVersions[0], "", name), keepAlive: TimeSpan.FromMilliseconds(500));
        return new ScriptedDevice(client, name);
    }

    /// <summary>A device of the service at <paramref name="server"/> that, dropped, connects again there or to <paramref name="others"/>.</summary>
    public static async Task<ScriptedDevice> Connect(Uri server, TestServer like, string name, params Uri[] others)
    {
        var o = like.Options;
        var client = await SharedTableClient.ConnectAsync(server, new HelloRequest(o.AppId, o.AppVersions[0], "", name), keepAlive: TimeSpan.FromMilliseconds(500), otherServers: others);
        return new ScriptedDevice(client, name);
    }

    public TableView[] ViewsSoFar()
    {
        lock (_gate)
        {
            return [.. Views];
        }
    }

    public TableRoster[] RostersSoFar()
    {
        lock (_gate)
        {
            return [.. Rosters];
        }
    }

    /// <summary>Waits (at most <paramref name="timeout"/>) until the newest view satisfies <paramref name="done"/>.</summary>
    public async Task<TableView> WaitFor(Func<TableView, bool> done, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < end)
        {
            if (Client.View is { } v && done(v))
            {
                return v;
            }

            await Task.Delay(20);
        }

        throw new TimeoutException($"{Name}: the table did not come to the awaited view within {timeout.TotalSeconds} s (last state {Client.View?.State}).");
    }

    public ValueTask DisposeAsync() => Client.DisposeAsync();

    private async Task Act(TableView view)
    {
        if (Idle || view.Seat < 0 || view.GameOver)
        {
            return;
        }

        lock (_gate)
        {
            if (view.Version <= _actedOn)
            {
                return;
            }

            _actedOn = view.Version;
        }

        try
        {
            if (view.State == 7 && view.AskedSeat == view.Seat)
            {
                await Client.MoveAsync(TableMoveKind.Pass);
            }
            else if (view.CurrentPlayer == view.Seat)
            {
                switch (view.State)
                {
                    case 1:
                        await Client.MoveAsync(TableMoveKind.DrawFromDeck);
                        break;
                    case 2 or 4 or 5 when view.Hand.Length > 0:
                        var move = new TableMove(Client.NextMoveId(), TableMoveKind.Discard, view.Hand[0].Id);
                        var first = await Client.SendAsync(move);
                        var again = await Client.SendAsync(move);
                        RepeatsSent++;
                        if (!again.Repeated || again.Applied != first.Applied)
                        {
                            RepeatsApplied++;
                        }

                        break;
                    case 3:
                        await Client.MoveAsync(TableMoveKind.Meld);
                        break;
                }
            }
        }
        catch (Exception e) when (e is InvalidOperationException or TaskCanceledException or OperationCanceledException)
        {
            // The connection went (a drop the test made): the seat's timer plays on.
        }
    }
}
