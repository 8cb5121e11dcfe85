using System.Globalization;

namespace Velmoran.RoomServer.Hosting;

/// <summary>
/// The process's open-file limit and how many connections it leaves room for. Every connection is a
/// descriptor, and a process that runs out of them can no longer accept, open a file or reach the
/// rest of its cluster, so the service caps its connections below the limit.
/// </summary>
public static class DescriptorLimit
{
    /// <summary>The soft limit on open files (RLIMIT_NOFILE), or null where it cannot be read (not Linux).</summary>
    public static long? Read()
    {
        try
        {
            // "Max open files            1024                 1048576              files"
            foreach (var line in File.ReadLines("/proc/self/limits"))
            {
                if (line.StartsWith("Max open files", StringComparison.Ordinal))
                {
                    var soft = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)[0];
                    return soft == "unlimited" ? null : long.Parse(soft, CultureInfo.InvariantCulture);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or OverflowException or IndexOutOfRangeException)
        {
            // No such file here: the cap is the setting's alone.
        }
        return null;
    }

    /// <summary>Descriptors open in this process now, or 0 where that cannot be read.</summary>
    public static int OpenNow()
    {
        try
        {
            // Counted without a string a descriptor: the door counts them every second.
            var entries = new System.IO.Enumeration.FileSystemEnumerable<byte>("/proc/self/fd", (ref _) => 0);
            var count = 0;
            foreach (var _ in entries)
            {
                count++;
            }
            return count;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            return 0;
        }
    }

    /// <summary>
    /// The connection cap for a limit: what is left after the descriptors already open and a reserve
    /// for the cluster, files and refusals under way (an eighth of the limit, at least 64).
    /// </summary>
    public static int CapFor(long limit, int openNow) =>
        (int)Math.Clamp(limit - openNow - Reserve(limit), 1, int.MaxValue);

    /// <summary>The fewest connections a limit must leave room for, or the service refuses to start.</summary>
    public const int LeastConnections = 16;

    /// <summary>The lowest limit that leaves <paramref name="connections"/> after <paramref name="openNow"/> descriptors and the reserve.</summary>
    public static long LeastLimit(int openNow, int connections)
    {
        var limit = openNow + connections + 64L;
        // Past 512 the reserve is an eighth of the limit, not 64.
        return limit <= 512 ? limit : (long)Math.Ceiling((openNow + connections) * 8 / 7.0);
    }

    /// <summary>The descriptors kept out of the connection cap: an eighth of the limit, at least 64.</summary>
    public static long Reserve(long limit) => Math.Max(64, limit / 8);
}
