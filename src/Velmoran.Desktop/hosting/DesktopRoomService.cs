using Velmoran.Engine;
using Velmoran.Net;
using Velmoran.RoomServer.Hosting;

namespace Velmoran.Desktop;

/// <summary>
/// The room service in the window's own process: with no server address set, the game's first connect
/// starts it on the loopback port (or uses one already there, another window's), and the window's exit
/// stops it. The service's code is loaded only then. With <see cref="ListenVariable"/> on, it listens
/// on every network address of the machine, so the games of other machines can reach it.
/// </summary>
public static class DesktopRoomService
{
    /// <summary>"1" (or true, on, yes): the embedded service listens on the machine's network addresses, not loopback alone.</summary>
    public const string ListenVariable = "VELMORAN_ROOM_LISTEN_ON_NETWORK";

    public static Task<Uri> StartAsync(RoomClientSettings settings, Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(log);
        var network = ListensOnNetwork(EnvironmentSettings.Read(ListenVariable), log);
        if (network)
        {
            log($"The room service listens on every network address of this machine ({ListenVariable}): other machines join with VELMORAN_ROOM_SERVER=http://<this machine's address>:{settings.EmbeddedPort}");
        }

        return EmbeddedRoomService.StartAsync(settings.EmbeddedPort, settings.AppId, settings.AppVersion, log, network ? EmbeddedRoomService.AllAddresses : EmbeddedRoomService.Loopback);
    }

    /// <summary>Whether <paramref name="value"/> turns listening on the network on; a value that is neither on nor off is one line, and off stands.</summary>
    public static bool ListensOnNetwork(string? value, Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(log);
        switch (value?.ToLowerInvariant())
        {
            case null or "0" or "false" or "off" or "no":
                return false;
            case "1" or "true" or "on" or "yes":
                return true;
            default:
                log($"{ListenVariable} is neither on (1) nor off (0) (\"{value}\"); the room service listens on loopback only.");
                return false;
        }
    }

    public static Task StopAsync() => EmbeddedRoomService.StopAsync();
}
