using System.Runtime.InteropServices;

namespace Velmoran.Desktop;

/// <summary>
/// Hands the C library's free memory back to the system. The picture decoder works in buffers of
/// megabytes from the C heap, freed on the worker thread that decoded; glibc keeps freed blocks in that
/// thread's arena for later use, where nothing of the size may come again.
/// </summary>
public static partial class NativeHeap
{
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

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
