using Velmoran.Net.Tests.Fixtures;
using Velmoran.RoomProtocol;

namespace Velmoran.Net.Tests.Tables;

/// <summary>
/// A device at a shared table that plays its seat from the views it is sent, answering each newer view
/// at once with one step: it draws from the deck, buys a discard that pairs with its hand, lays its
/// contract down when its hand holds it (putting the cards in order, then selecting them), lays off
/// what the table takes and discards its least useful card. It keeps every view and roster it was sent.
/// Each discard is sent a second time with the same id, which the table must answer as a repeat, and a
/// third time as a new move made on the view before it, which came too late and must be refused.
/// </summary>
public sealed class ScriptedDevice : IAsyncDisposable
{
    private readonly object _gate = new();
    private readonly SemaphoreSlim _acting = new(1, 1);
    private readonly HashSet<string> _failedPlans = [];
    private long _actedOn = -1;
    private int _repeatsSent;
    private int _repeatsApplied;
    private int _lateSent;
    private int _lateApplied;
    private int _applied;
    private int _strayRepeats;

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
        Client.ViewChanged += view => _ = Kick();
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

    /// <summary>Answers to repeated moves that were not marked as repeats or differed from the first answer (must stay 0).</summary>
    public int RepeatsApplied => Volatile.Read(ref _repeatsApplied);

    public int RepeatsSent => Volatile.Read(ref _repeatsSent);

    /// <summary>Moves made on a view whose moment had passed that the table applied all the same (must stay 0).</summary>
    public int LateApplied => Volatile.Read(ref _lateApplied);

    public int LateSent => Volatile.Read(ref _lateSent);

    /// <summary>Moves sent for the first time that the table answered as repeats of others (must stay 0).</summary>
    public int StrayRepeats => Volatile.Read(ref _strayRepeats);

    /// <summary>The moves of this device's own that the table applied.</summary>
    public int MovesApplied => Volatile.Read(ref _applied);

    /// <summary>The table's answers to this device's moves that it refused, by reason, with how often.</summary>
    public System.Collections.Concurrent.ConcurrentDictionary<string, int> Refusals { get; } = new();

    /// <summary>While set, the device sends no moves (its seat's timer acts for it, or the test moves for it).</summary>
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

            await Task.Delay(10);
        }

        throw new TimeoutException($"{Name}: the table did not come to the awaited view within {timeout.TotalSeconds} s ({Describe(Client.View)}).");
    }

    /// <summary>A view in one line, for the message of a test that waited in vain.</summary>
    public static string Describe(TableView? v) => v is null
        ? "no view yet"
        : $"version {v.Version}, state {v.State}, seat {v.CurrentPlayer} on turn, asked {v.AskedSeat}, contract {v.Contract + 1}, "
          + $"hands {string.Join('/', v.HandCounts)}, deck {v.DeckCount} of {v.ShoeSize}, discard {v.Discard.Length}, seats {string.Join('/', v.Seats)}, "
          + $"time left {v.TimeLeft:0.0}, over {v.GameOver}";

    public async ValueTask DisposeAsync()
    {
        Idle = true;
        await Client.DisposeAsync();
    }

    // One step per newer view; a view that comes while the device is acting is taken up when it is done.
    private async Task Kick()
    {
        while (!Idle && Client.View is { } newest && newest.Version > Interlocked.Read(ref _actedOn))
        {
            if (!_acting.Wait(0))
            {
                return;
            }

            try
            {
                var view = Client.View;
                if (view is not null && view.Version > Interlocked.Read(ref _actedOn))
                {
                    Interlocked.Exchange(ref _actedOn, view.Version);
                    await Act(view);
                }
            }
            catch (Exception e) when (e is InvalidOperationException or TaskCanceledException or OperationCanceledException or ObjectDisposedException)
            {
                // The connection went (a drop the test made): the seat's timer plays on.
                return;
            }
            finally
            {
                _acting.Release();
            }
        }
    }

    private async Task Act(TableView view)
    {
        if (view.Seat < 0 || view.GameOver)
        {
            return;
        }

        if (view.State == 7)
        {
            if (view.AskedSeat == view.Seat)
            {
                await Send(WantsDiscard(view) ? TableMoveKind.Buy : TableMoveKind.Pass);
            }

            return;
        }

        if (view.CurrentPlayer != view.Seat)
        {
            return;
        }

        switch (view.State)
        {
            case 1:
                await Send(TableMoveKind.DrawFromDeck);
                break;
            case 2:
                await MeldOrDiscard(view);
                break;
            case 3:
                await SelectOrMeld(view);
                break;
            case 4:
                await Discard(view);
                break;
            case 5:
                if (!await LayOffOne(view))
                {
                    await Discard(view);
                }

                break;
        }
    }

    private async Task MeldOrDiscard(TableView view)
    {
        var plan = MeldPlan.Find(view.Contract, view.Hand);
        if (plan is null || _failedPlans.Contains(plan.Key))
        {
            await Discard(view);
            return;
        }

        // The selection is read in hand order: the plan's cards go to the end of the hand, in its order.
        var hand = view.Hand.Select(c => c.Id).ToArray();
        var wanted = hand.Where(id => !plan.Cards.Contains(id)).Concat(plan.Cards).ToArray();
        for (var p = 0; p < hand.Length; p++)
        {
            if (hand[p] != wanted[p])
            {
                if (!(await Send(TableMoveKind.Rearrange, wanted[p], p)).Applied)
                {
                    _failedPlans.Add(plan.Key);
                    await Discard(view);
                }

                return;
            }
        }

        if (!(await Send(TableMoveKind.Meld)).Applied)
        {
            _failedPlans.Add(plan.Key);
            await Discard(view);
        }
    }

    private async Task SelectOrMeld(TableView view)
    {
        var plan = MeldPlan.Find(view.Contract, view.Hand);
        if (plan is null || _failedPlans.Contains(plan.Key))
        {
            return;
        }

        foreach (var id in plan.Cards)
        {
            if (!view.Selected.Contains(id))
            {
                await Send(TableMoveKind.Select, id);
                return;
            }
        }

        if (!(await Send(TableMoveKind.Meld)).Applied)
        {
            // The table took no such meld: the timer ends meld mode, and this hand is not tried again.
            _failedPlans.Add(plan.Key);
        }
    }

    // Tries the hand's cards against the ends of the melds on the table until one stays.
    private async Task<bool> LayOffOne(TableView view)
    {
        for (var pile = 0; pile < 8; pile++)
        {
            var meld = view.Melds[pile];
            if (meld.Length == 0 || !view.Melded[pile / 2])
            {
                continue;
            }

            foreach (var card in view.Hand)
            {
                if (!MeldPlan.MightFit(card, meld))
                {
                    continue;
                }

                foreach (var atFront in new[] { false, true })
                {
                    if ((await Send(TableMoveKind.LayOff, card.Id, pile, atFront)).Applied)
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    private async Task Discard(TableView view)
    {
        if (view.Hand.Length == 0)
        {
            return;
        }

        var card = MeldPlan.LeastUseful(view.Hand);
        var move = new TableMove(Client.NextMoveId(), TableMoveKind.Discard, card.Id, SeenVersion: Client.SeenVersion);
        var first = await Client.SendAsync(move);
        Count(first);
        var again = await Client.SendAsync(move);
        Interlocked.Increment(ref _repeatsSent);
        if (!again.Repeated || again.Applied != first.Applied)
        {
            Interlocked.Increment(ref _repeatsApplied);
        }

        // The same discard of another card, made on the view before this turn ended, arrives late.
        if (first.Applied && view.Hand.FirstOrDefault(c => c.Id != card.Id) is { } other)
        {
            var late = await Client.SendAsync(move with { MoveId = Client.NextMoveId(), CardId = other.Id });
            Interlocked.Increment(ref _lateSent);
            if (late.Applied)
            {
                Interlocked.Increment(ref _lateApplied);
            }
        }
    }

    private async Task<TableMoveReply> Send(TableMoveKind kind, int cardId = -1, int target = 0, bool atFront = false)
    {
        var reply = await Client.MoveAsync(kind, cardId, target, atFront);
        Count(reply);
        return reply;
    }

    private void Count(TableMoveReply reply)
    {
        if (reply.Repeated)
        {
            Interlocked.Increment(ref _strayRepeats);
        }
        else if (reply.Applied)
        {
            Interlocked.Increment(ref _applied);
        }
        else if (!reply.Applied)
        {
            Refusals.AddOrUpdate(reply.Reason, 1, (_, n) => n + 1);
        }
    }

    // A discard that makes a pair or better with the hand is bought, while the hand is not too big.
    private static bool WantsDiscard(TableView view) =>
        view.Hand.Length < 13 && view.Discard.Length > 0
        && MeldPlan.Parse(view.Discard[^1]) is { Wild: false } top
        && view.Hand.Count(c => MeldPlan.Parse(c) is { Wild: false } h && h.Rank == top.Rank) >= 2;
}
