using Velmoran.Net.Tests.Fixtures;

namespace Velmoran.Net.Tests.Tables;

/// <summary>
/// A room service whose shared tables run at once through the computer seats' turns, deals and hand
/// ends, and a hundred times faster than real time while a person is to act, with a short seat grace:
/// a whole game goes at the pace of its devices. Scripted devices answer at once, so each may send far
/// more than a person's share of messages, and a connection is given up only after 10 s of silence
/// (a loaded machine can hold a keep-alive back for seconds).
/// </summary>
public sealed class SharedTableServer() : TestServer(o =>
{
    o.ConnectionRate = 100_000;
    o.ConnectionBurst = 100_000;
    o.ClientTimeout = TimeSpan.FromSeconds(10);
    o.SharedTableClockSpeed = 100;
    o.SharedTableTick = TimeSpan.FromMilliseconds(10);
    o.SharedTableFastForward = true;
    o.SeatGrace = TimeSpan.FromSeconds(2);
});

/// <summary>
/// A room service whose shared tables give a person's moves time (ten times real time: an offer
/// stands 0.5 s, a turn's step 3 s, 12 s in the table's first turns), for tests that move for idle
/// devices step by step.
/// </summary>
public sealed class SteadySharedTableServer() : TestServer(o =>
{
    o.SharedTableClockSpeed = 10;
    o.SharedTableTick = TimeSpan.FromMilliseconds(10);
    o.SharedTableFastForward = true;
});
