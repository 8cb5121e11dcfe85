/*
 * Runs an Xvfb server for one test and ties its life to the returned object. Start walks up the
 * display numbers from a random one, launches the server on the first number that looks free and
 * waits for its socket file before it hands the process to the private constructor. Dispose ends
 * the process.
 */
using System.Diagnostics;

namespace Velmoran.Desktop.Tests;

/// <summary>A virtual X screen of 1920 x 1080 for one test, on a display number no one else uses.</summary>
internal sealed class XvfbSession : IDisposable
{
    private readonly Process _server;

    private XvfbSession(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    /// <summary>The DISPLAY value, for example ":93".</summary>
    public string Display { get; }

    public static XvfbSession Start()
    {
        // Next(400) gives 0 to 399, so the search begins between :90 and :489 and sessions started
        // side by side seldom try the same number.
        for (var number = 90 + Random.Shared.Next(400); ; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                continue;
            }

            var server = Process.Start(new ProcessStartInfo(Tools.Find("Xvfb")!, [$":{number}", "-screen", "0", "1920x1080x24", "-nolisten", "tcp"])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            // Both redirected streams must be read, or a full pipe would block the server.
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var ready = Stopwatch.StartNew();
            while (ready.Elapsed < TimeSpan.FromSeconds(10) && !server.HasExited)
            {
                // The socket file is the sign that clients can connect.
                if (File.Exists($"/tmp/.X11-unix/X{number}"))
                {
                    return new XvfbSession(server, $":{number}");
                }

                Thread.Sleep(50);
            }

            // Another server took the number first: try the next one.
            if (!server.HasExited)
            {
                server.Kill();
            }

            server.Dispose();
            if (number > 900)
            {
                throw new InvalidOperationException("Xvfb did not start on any display from :90 on");
            }
        }
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }

        _server.Dispose();
    }
}
