using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Velmoran.RoomServer.Connections;

namespace Velmoran.RoomServer.Hosting;

/// <summary>
/// Kestrel's socket transport with the players' port held to the door's count of open sockets: no
/// socket is accepted there while the door says the process has no descriptor to spare for one
/// (<see cref="ConnectionDoor.RoomForSocket"/>). Without it a flood of sockets is accepted faster
/// than those past the cap can be refused and closed, the process runs out of descriptors, and the
/// runtime then fails wherever it next needs one. Held back, a socket waits in the port's backlog
/// until one closes, and is then answered as the door answers every socket. Other ports (the admin
/// endpoint's) are bound as they are.
/// </summary>
public sealed class DoorListenerFactory(SocketTransportFactory sockets, ConnectionDoor door, IPEndPoint players)
    : IConnectionListenerFactory, IConnectionListenerFactorySelector
{
    public bool CanBind(EndPoint endpoint) => sockets.CanBind(endpoint);

    public async ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default)
    {
        var listener = await sockets.BindAsync(endpoint, cancellationToken);
        return endpoint is IPEndPoint ip && ip.Equals(players) ? new HeldListener(listener, door) : listener;
    }

    private sealed class HeldListener(IConnectionListener listener, ConnectionDoor door) : IConnectionListener
    {
        private volatile bool _unbound;

        public EndPoint EndPoint => listener.EndPoint;

        public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
        {
            // Once unbound, the socket listener's own accept says so (null).
            await door.RoomForSocket(() => _unbound, cancellationToken);
            var connection = await listener.AcceptAsync(cancellationToken);
            if (connection is not null)
            {
                door.SocketAccepted();
            }
            return connection;
        }

        public ValueTask UnbindAsync(CancellationToken cancellationToken = default)
        {
            _unbound = true;
            return listener.UnbindAsync(cancellationToken);
        }

        public ValueTask DisposeAsync() => listener.DisposeAsync();
    }
}
