using System.Buffers;
using Microsoft.AspNetCore.Connections;

namespace Velmoran.RoomServer.Hosting;

/// <summary>
/// Socket and pipe buffers from the shared array pool. Kestrel's own pool keeps every block it ever
/// lent out: ten thousand connections that are each sent a keep-alive at the same moment leave it
/// holding thousands of 4 KB blocks, for long after. The shared pool keeps a few arrays per core
/// and gives the rest back at the next full collection.
/// </summary>
public sealed class SharedMemoryPoolFactory : IMemoryPoolFactory<byte>
{
    public MemoryPool<byte> Create(MemoryPoolOptions? options = null) => new SharedPool();

    /// <summary>The shared pool under a pool of its own, so a server that disposes its pool leaves the shared one alone.</summary>
    private sealed class SharedPool : MemoryPool<byte>
    {
        public override int MaxBufferSize => Shared.MaxBufferSize;

        public override IMemoryOwner<byte> Rent(int minBufferSize = -1) => Shared.Rent(minBufferSize < 0 ? 4096 : minBufferSize);

        protected override void Dispose(bool disposing)
        {
        }
    }
}
