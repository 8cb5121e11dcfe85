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

    /// <summary>
    /// Starts Xvfb on a display number it chooses itself (-displayfd): it writes the number once the
    /// screen takes connections, so two tests (or two engineers' runs) starting at once never share one.
    /// </summary>
    public static XvfbSession Start()
    {
        var server = Process.Start(new ProcessStartInfo(Tools.Find("Xvfb")!, ["-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp"])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(10)) || number.Result is not { } line || !int.TryParse(line.Trim(), out var display))
        {
            if (!server.HasExited)
            {
                server.Kill();
            }

            server.Dispose();
            throw new InvalidOperationException("Xvfb did not say its display within 10 s");
        }

        return new XvfbSession(server, $":{display}");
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
