using System.Runtime.InteropServices;

namespace Velmoran.Sim;

/// <summary>
/// The temporary stores that killed runs left behind: a run removes its own on the way out, but a
/// SIGKILL or a power cut gives it no chance. A new run removes every folder of the runner's own
/// prefix in the temporary folder that nothing has touched for a day (a run in progress writes to its
/// store after every game) and that belongs to the user running it; a link is never followed. This
/// is done on Linux, where the owner can be asked for; a folder that cannot be removed is left alone.
/// </summary>
internal static partial class LeftTemporaryStores
{
    public const string Prefix = "velmoran-sim-";

    /// <summary>How long a temporary store lies untouched before it is taken to be left behind.</summary>
    public static readonly TimeSpan Age = TimeSpan.FromDays(1);

    private const int AtCurrentFolder = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxUid = 0x8;

    // struct statx is laid out alike on every Linux architecture: stx_uid is the u32 at byte 20 of 256.
    private const int StatxSize = 256;
    private const int StatxUidOffset = 20;

    /// <summary>Removes the left-behind stores in <paramref name="tempFolder"/>; gives how many were removed.</summary>
    public static int Remove(string tempFolder, DateTime nowUtc)
    {
        if (!OperatingSystem.IsLinux())
        {
            return 0;
        }

        var removed = 0;
        var user = geteuid();
        try
        {
            foreach (var folder in new DirectoryInfo(tempFolder).EnumerateDirectories(Prefix + "*"))
            {
                if (folder.LinkTarget is null && Owner(folder.FullName) == user && nowUtc - LastTouched(folder) > Age && TryDelete(folder))
                {
                    removed++;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder that cannot be listed holds nothing this run can remove.
        }

        return removed;
    }

    private static DateTime LastTouched(DirectoryInfo folder)
    {
        var last = folder.LastWriteTimeUtc;
        foreach (var file in folder.EnumerateFileSystemInfos())
        {
            if (file.LastWriteTimeUtc > last)
            {
                last = file.LastWriteTimeUtc;
            }
        }

        return last;
    }

    private static bool TryDelete(DirectoryInfo folder)
    {
        try
        {
            folder.Delete(recursive: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static uint? Owner(string path)
    {
        var buffer = new byte[StatxSize];
        return statx(AtCurrentFolder, path, AtSymlinkNoFollow, StatxUid, buffer) == 0
            ? BitConverter.ToUInt32(buffer, StatxUidOffset)
            : null;
    }

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint geteuid();

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int folder, string path, int flags, uint mask, [Out] byte[] buffer);
}
