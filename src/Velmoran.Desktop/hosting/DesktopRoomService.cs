using Velmoran.Net;
using Velmoran.RoomServer.Hosting;

namespace Velmoran.Desktop;

/// <summary>
/// The room service in the window's own process: with no server address set, the game's first connect
/// starts it on the loopback port (or uses one already there, another window's), and the window's exit
/// stops it. The service's code is loaded only then.
/// </summary>
public static class DesktopRoomService
{
    public static Task<Uri> StartAsync(RoomClientSettings settings, Action<string> log) =>
        EmbeddedRoomService.StartAsync(settings.EmbeddedPort, settings.AppId, settings.AppVersion, log);

    public static Task StopAsync() => EmbeddedRoomService.StopAsync();
}
