using System.Runtime.InteropServices;

namespace Velmoran.Desktop;

/// <summary>
/// Hands the C library's free memory back to the system. The picture decoder works in buffers of
/// megabytes from the C heap, freed on the worker thread that decoded; glibc keeps freed blocks in that
/// thread's arena for later use, where nothing of the size may come again.
/// </summary>
public static partial class NativeHeap
{
    /// <summary>Blocks of this many bytes or more are mapped apart from the heap, and unmapped when freed.</summary>
    public const int MappedBlockBytes = 1024 * 1024;

    // glibc's mallopt parameter for the size from which blocks are mapped apart.
    private const int MmapThreshold = -3;

    /// <summary>
    /// On Linux with glibc, has every block of <see cref="MappedBlockBytes"/> or more mapped on its own.
    /// glibc's default raises that size each time such a block is freed (up to 32 MB), after which the
    /// decoders' buffers and the driver's textures of some megabytes come from the heaps, where freed ones
    /// stay resident between live ones; mapped apart, a freed block goes back to the system at once.
    /// (At 128 KB the driver's own blocks of each frame were mapped and unmapped too, which cost about
    /// 0.1 ms a frame.) Called first thing, before the window's libraries start.
    /// </summary>
    public static void MapLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = mallopt(MmapThreshold, MappedBlockBytes);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Another C library: its allocator keeps its own ways.
        }
    }

    /// <summary>On Linux with glibc, gives the free memory of every arena back; elsewhere nothing happens.</summary>
    public static void GiveBackFreeMemory()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = malloc_trim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Another C library (musl, say): its allocator keeps its own ways.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
