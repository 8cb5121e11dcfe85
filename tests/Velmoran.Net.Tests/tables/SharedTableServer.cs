using Velmoran.Net.Tests.Fixtures;

namespace Velmoran.Net.Tests.Tables;

/// <summary>A room service whose shared tables run a hundred times faster than real time, with a short seat grace.</summary>
public sealed class SharedTableServer() : TestServer(o =>
{
    o.SharedTableClockSpeed = 100;
    o.SeatGrace = TimeSpan.FromSeconds(2);
});
