using System.Diagnostics;
using Velmoran.Game;
using Velmoran.Net;
using Velmoran.RoomProtocol;

namespace Velmoran.Load;

/// <summary>
/// One human device at a shared table: a real <see cref="SharedTableClient"/> whose seat is played by
/// the seat-0 pointer player's policy (<see cref="Seat0Policy"/>), asked of the view the service sent
/// and nothing else. It acts on each newer view, one move in flight at a time, and times every move
/// from sending to its answer. Every view it receives is checked for faces it may not see.
/// </summary>
public sealed class TablePlayer : IAsyncDisposable
{
    /// <summary>Hands kept per device for the check against the other human's (a view of the same version arrives at both within moments).</summary>
    private const int HandsKept = 16;

    private readonly Lock _main = new();
    private readonly Seat0Policy _policy = new();
    private readonly List<card> _hand = [];
    private readonly List<card> _meld = [];
    private readonly List<double> _roundTrips = [];
    private readonly (long Version, int[] Ids)[] _hands = new (long, int[])[HandsKept];
    private card?[] _cards = new card?[128];
    private SharedTableClient? _client;
    private long _actedOn = -1;
    private bool _moving;
    private int _planState = -1;
    private int _planTurn = -1;
    private bool _planned;
    private int _cardTotal = -1;
    private long _hiddenFaces;
    private long _views;

    public TablePlayer(string name) => Name = name;

    public string Name { get; }

    /// <summary>The other human at this table, whose hands this device's faces are checked against.</summary>
    public TablePlayer? Partner { get; set; }

    public SharedTableClient Client => _client ?? throw new InvalidOperationException($"{Name} is not connected.");

    public bool IsConnected => _client is not null;

    public int Seat { get; private set; } = -1;

    /// <summary>When the device first saw the game under way, and saw it over (Stopwatch timestamps, 0: not yet).</summary>
    public long StartedAt { get; private set; }

    public long EndedAt { get; private set; }

    public bool Over => EndedAt != 0;

    public long Moves { get; private set; }

    public long Refused { get; private set; }

    public long Errors { get; private set; }

    /// <summary>A round trip past this many milliseconds counts as slow, by the move's kind.</summary>
    public const double SlowMove = 20;

    /// <summary>Slow round trips by <see cref="TableMoveKind"/>.</summary>
    public long[] Slow { get; } = new long[16];

    /// <summary>Why the last move went unanswered (a connection lost), or null.</summary>
    public string? LastError { get; private set; }

    public long Views => Interlocked.Read(ref _views);

    /// <summary>Views received that held a face this seat may not see.</summary>
    public long HiddenFaces => Interlocked.Read(ref _hiddenFaces);

    public async Task Connect(Uri server)
    {
        _client = await SharedTableClient.ConnectAsync(server, new HelloRequest("velmoran-rummy", "1.0", "", Name), Post).WaitAsync(TimeSpan.FromSeconds(30));
        _client.ViewReceived += Check;
        _client.ViewChanged += OnView;
    }

    public async Task Sit(string table)
    {
        var reply = await Client.SitAsync(table).WaitAsync(TimeSpan.FromSeconds(30));
        if (!reply.Seated)
        {
            throw new InvalidOperationException($"{Name}: {reply.Reason}");
        }

        Seat = reply.Seat;
    }

    public async Task Start()
    {
        if (await Client.StartAsync().WaitAsync(TimeSpan.FromSeconds(30)) is { } refused)
        {
            throw new InvalidOperationException($"{Name}: {refused}");
        }
    }

    /// <summary>The move round trips so far, in milliseconds.</summary>
    public double[] RoundTrips()
    {
        lock (_main)
        {
            return [.. _roundTrips];
        }
    }

    public ValueTask DisposeAsync() => _client?.DisposeAsync() ?? ValueTask.CompletedTask;

    private void Post(Action action)
    {
        lock (_main)
        {
            action();
        }
    }

    private void OnView(TableView view)
    {
        if (StartedAt == 0)
        {
            StartedAt = Stopwatch.GetTimestamp();
        }

        if (view.GameOver && EndedAt == 0)
        {
            EndedAt = Stopwatch.GetTimestamp();
        }

        if (!_moving)
        {
            Act(view);
        }
    }

    /// <summary>Decides on the view and sends the move, if the seat has one to make (under the device's lock).</summary>
    private void Act(TableView view)
    {
        if (view.Version <= _actedOn || view.Seat < 0 || view.GameOver)
        {
            return;
        }

        _actedOn = view.Version;
        if (Decide(view) is not { } move)
        {
            return;
        }

        _moving = true;
        _ = Send(move);
    }

    private async Task Send(TableMove move)
    {
        var sent = Stopwatch.GetTimestamp();
        TableMoveReply? reply = null;
        try
        {
            reply = await Client.SendAsync(move);
        }
        catch (Exception e) when (e is InvalidOperationException or TaskCanceledException or OperationCanceledException or IOException)
        {
            LastError = e.Message;
        }

        var took = Stopwatch.GetElapsedTime(sent).TotalMilliseconds;
        lock (_main)
        {
            _moving = false;
            if (reply is null)
            {
                // The door answers a call it has no token for with nothing.
                LastError ??= "an empty answer";
                if (++Errors == 1)
                {
                    Console.Error.WriteLine($"load: {Name}'s move {move.Kind} went unanswered: {LastError}");
                }
                return;
            }

            _roundTrips.Add(took);
            Moves++;
            if (took > SlowMove)
            {
                Slow[(int)move.Kind]++;
            }

            if (!reply.Applied)
            {
                Refused++;
            }

            // A view newer than the one acted on may have come while the move was in flight.
            if (Client.View is { } newest)
            {
                Act(newest);
            }
        }
    }

    /// <summary>The seat-0 pointer player's choice in this view, as a move (null: nothing to do).</summary>
    private TableMove? Decide(TableView v)
    {
        var me = v.Seat;
        _policy.Contract(v.Contract);
        Cards(v.Hand, _hand);
        var hand = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_hand);
        var melded = v.Melded[me];
        var top = v.Discard.Length > 0 ? CardOf(v.Discard[^1]) : null;
        if (v.State == TableController.ASKFOREXTRA)
        {
            return v.AskedSeat == me ? Make(top is not null && _policy.Wants(top, hand, melded, buying: true) ? TableMoveKind.Buy : TableMoveKind.Pass) : null;
        }

        if (v.CurrentPlayer != me || hand.Length == 0)
        {
            return null;
        }

        // The groups are found once a turn, on reaching the meld-or-discard state, as the pointer player does.
        if (v.State != _planState || v.CurrentPlayer != _planTurn)
        {
            if (v.State == TableController.WAITFORMELDORDISCARD)
            {
                _planned = !melded && _policy.PlanContract(hand);
            }
            else if (v.State != TableController.MELDING)
            {
                _planned = false;
            }

            (_planState, _planTurn) = (v.State, v.CurrentPlayer);
        }

        switch (v.State)
        {
            case TableController.WAITFORCARDDRAW:
                return Make(!melded && top is not null && _policy.Wants(top, hand, melded, buying: false) ? TableMoveKind.TakeDiscard : TableMoveKind.DrawFromDeck);
            case TableController.WAITFORMELDORDISCARD when _planned:
                return _policy.NextToMoveRight(hand) is { } right ? Make(TableMoveKind.Rearrange, right, hand.Length - 1) : Make(TableMoveKind.Meld);
            case TableController.MELDING when _planned:
                foreach (var c in _policy.Plan)
                {
                    if (Array.IndexOf(v.Selected, IdOf(c)) < 0 && _hand.Contains(c))
                    {
                        return Make(TableMoveKind.Select, c);
                    }
                }

                return Make(TableMoveKind.Meld);
            case TableController.LAYOFF:
                foreach (var c in _hand)
                {
                    for (var seat = 0; seat < 4; seat++)
                    {
                        for (var g = 0; seat < 4 && v.Melded[seat] && g < 2; g++)
                        {
                            Cards(v.Melds[(2 * seat) + g], _meld);
                            if (_policy.Fits(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_meld), c, g, out var front))
                            {
                                return Make(TableMoveKind.LayOff, c, (2 * seat) + g, front);
                            }
                        }
                    }
                }

                return Make(TableMoveKind.Discard, _policy.LeastUseful(hand, melded));
            case TableController.WAITFORMELDORDISCARD or TableController.MELDING or TableController.WAITFORDISCARD:
                return Make(TableMoveKind.Discard, _policy.LeastUseful(hand, melded));
            default:
                return null;
        }
    }

    private TableMove Make(TableMoveKind kind, card? c = null, int target = 0, bool atFront = false) =>
        new(Client.NextMoveId(), kind, c is null ? -1 : IdOf(c), target, atFront);

    private readonly Dictionary<card, int> _ids = new(ReferenceEqualityComparer.Instance);

    private int IdOf(card c) => _ids[c];

    private void Cards(TableCard[] from, List<card> into)
    {
        into.Clear();
        foreach (var t in from)
        {
            into.Add(CardOf(t));
        }
    }

    /// <summary>This device's card object for a card id, made from its code when first seen (the rules' points and wildness).</summary>
    private card CardOf(TableCard t)
    {
        if (t.Id >= _cards.Length)
        {
            Array.Resize(ref _cards, Math.Max(t.Id + 1, _cards.Length * 2));
        }

        if (_cards[t.Id] is { } known)
        {
            return known;
        }

        CardCodes.TryParse(t.Code, out var type, out var number);
        var c = new card
        {
            type = type,
            number = number,
            isWildCard = type == -1 || number == 2,
            value = type == -1 || number == 2 ? 20 : number switch { 1 => 15, >= 11 => 10, _ => number },
        };
        _cards[t.Id] = c;
        _ids[c] = t.Id;
        return c;
    }

    /// <summary>
    /// A view may hold the faces of its own seat's hand and of what lies face up, nothing more: it is
    /// addressed to this seat, its hand matches the seat's count, its faces are distinct, the cards it
    /// counts make the whole shoe (the size the view names, every id below it), and none of the other human's hand at the same version is among them.
    /// </summary>
    private void Check(TableView v)
    {
        Interlocked.Increment(ref _views);
        var faces = new HashSet<int>();
        var distinct = true;
        foreach (var c in v.Hand.Concat(v.Discard).Concat(v.Melds.SelectMany(m => m)))
        {
            distinct &= faces.Add(c.Id);
        }

        var total = v.DeckCount + v.Discard.Length + v.Melds.Sum(m => m.Length) + v.HandCounts.Sum();
        _cardTotal = _cardTotal < 0 ? total : _cardTotal;
        var ok = distinct && v.Seat == Seat && v.Hand.Length == v.HandCounts[Seat] && total == _cardTotal
            && (v.ShoeSize == 0 || (total == v.ShoeSize && faces.All(id => id >= 0 && id < v.ShoeSize)));
        if (Partner is { } other && other.HandAt(v.Version) is { } theirs)
        {
            ok &= !theirs.Any(faces.Contains);
        }

        if (!ok)
        {
            Interlocked.Increment(ref _hiddenFaces);
        }

        var ids = v.Hand.Select(c => c.Id).ToArray();
        lock (_hands)
        {
            _hands[(int)(v.Version % HandsKept)] = (v.Version, ids);
        }
    }

    private int[]? HandAt(long version)
    {
        lock (_hands)
        {
            var (at, ids) = _hands[(int)(version % HandsKept)];
            return at == version ? ids : null;
        }
    }
}
