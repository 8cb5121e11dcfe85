/*
 * Passes an absolute http or https address to the desktop's own opener without waiting for the
 * browser; other addresses, and the two kinds of start failure caught here, end as a line in Log.
 */
using System.Diagnostics;
using Velmoran.Engine;

namespace Velmoran.Desktop;

/// <summary>Opens web addresses in the system's browser.</summary>
public static class Browser
{
    public static ILog Log { get; set; } = NullLog.Instance;

    public static void Open(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            Log.Write($"not opened: {address} is not a web address");
            return;
        }

        try
        {
            // Windows needs the shell to find the program for an address, which is no executable;
            // the other openers take it as one list argument, so it needs no quoting.
            var start = OperatingSystem.IsWindows() ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
                : OperatingSystem.IsMacOS() ? new ProcessStartInfo("open", [uri.AbsoluteUri])
                : new ProcessStartInfo("xdg-open", [uri.AbsoluteUri]);
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Write($"the browser could not be started for {uri.AbsoluteUri} ({e.Message})");
        }
    }
}
