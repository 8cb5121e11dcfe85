using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.DependencyInjection;
using Velmoran.Net;
using Velmoran.RoomServer.Connections;
using Velmoran.RoomServer.Hosting;
using static Velmoran.Game.Tests.Fixtures.GameWindow;

namespace Velmoran.Game.Tests.Multiplayer;

/// <summary>
/// A game window against a room service of its own on loopback, which goes from under it at the lobby,
/// in the waiting room and at the networked table: the service stops, or tells the player the room is
/// lost. The screen stays, shows its one line over itself, and its button takes the player to the menu.
/// </summary>
public sealed class LostConnectionNoticeTests
{
    /// <summary>The service's notice message and the lost room's code, as they travel (the game knows them through its client only).</summary>
    private const string NoticeMessage = "Notice";
    private const string RoomLostCode = "room-lost";

    public enum Loss
    {
        ServiceStopped,
        RoomLost,
    }

    [Theory]
    [InlineData("Lobby", Loss.ServiceStopped, LostConnectionNotice.ConnectionLostLine)]
    [InlineData("WaitingRoom", Loss.ServiceStopped, LostConnectionNotice.ConnectionLostLine)]
    [InlineData("NetworkedTable", Loss.ServiceStopped, LostConnectionNotice.ConnectionLostLine)]
    [InlineData("WaitingRoom", Loss.RoomLost, LostConnectionNotice.RoomLostLine)]
    [InlineData("NetworkedTable", Loss.RoomLost, LostConnectionNotice.RoomLostLine)]
    public async Task The_screen_shows_its_line_and_the_way_back_to_port(string screen, Loss loss, string line)
    {
        var server = RoomServerHost.Create(new RoomServerOptions { Port = 0, Cluster = { SiloPort = RoomServerHost.FreePort() } });
        await server.StartAsync();
        var stopped = false;
        var connection = new RoomClientSettings { ServerAddress = server.Address.ToString() };
        // The table needs a second player: a room of one waits for company.
        List<GameWindow> windows = screen == "NetworkedTable" ? [new("Ann", connection, 7), new("Bea", connection, 8)] : [new("Ann", connection, 7)];
        try
        {
            var w = windows[0];
            w.OpenLobby();
            Assert.Equal("Lobby", w.Screen);
            switch (screen)
            {
                case "Lobby":
                    // Connected, with its random join on its way: no room exists, so nothing leaves the lobby
                    // until the failed join's answer is handled in a frame, and none runs before the stop.
                    Pump(windows, () => w.Client.IsConnected, "the lobby's connection");
                    break;
                case "WaitingRoom":
                    Pump(windows, () => w.WaitingRoom is not null, "the waiting room");
                    break;
                default:
                    Pump(windows, () => w.WaitingRoom is not null, "the waiting room");
                    windows[1].OpenLobby();
                    Pump(windows, () => windows.All(x => x.Table is not null), "the networked table", frameSeconds: 1f / 60);
                    windows.ForEach(x => x.Tap(x.Table!.enterNames));
                    Run(windows, 1);
                    break;
            }

            var notices = windows.Select(x => x.Find<LostConnectionNotice>()!).ToList();
            Assert.All(notices, n => Assert.Equal("", n.Shown));
            if (loss == Loss.ServiceStopped)
            {
                await server.StopAsync();
                stopped = true;
            }
            else
            {
                await LoseRooms(server);
            }

            Pump(windows, () => notices.All(n => n.Shown != ""), "the notice", frameSeconds: 1f / 60);
            Run(windows, 2);
            foreach (var (x, notice) in windows.Zip(notices))
            {
                Assert.Equal(screen, x.Screen);
                Assert.Equal(line, notice.Shown);
                Assert.Contains(line, x.Log.Lines);
                Assert.False(x.Client.InRoom);
                Assert.Equal(loss == Loss.RoomLost, x.Client.IsConnected);

                // Over everything on its screen, the button is what a tap at its middle reaches.
                x.Tap(x.ButtonNamed("BackToPort"));
                x.Host.Step();
                Assert.Equal(MainScreen.ScreenName, x.Screen);
                Assert.Equal(MenuManager.MainMenuLayer, x.Main.Menu.currentLayer);
            }

            // A standing connection is closed on the way, and its close changes nothing on the menu.
            Pump(windows, () => windows.All(x => !x.Client.IsConnected), "the connections closed");
            Run(windows, 2);
            Assert.All(windows, x => Assert.Equal(MainScreen.ScreenName, x.Screen));
        }
        finally
        {
            foreach (var x in windows)
            {
                await x.DisposeAsync();
            }

            if (!stopped)
            {
                await server.StopAsync();
            }
            await server.DisposeAsync();
        }
    }

    /// <summary>What a server does for its players when the server that held their room dies: takes them out of it and tells them.</summary>
    private static async Task LoseRooms(RoomServerInstance server)
    {
        var connections = server.Services.GetRequiredService<ConnectionRegistry>();
        var hub = server.Services.GetRequiredService<IHubContext<RoomHub>>();
        foreach (var player in connections.InRooms().ToList())
        {
            Assert.True(connections.LoseRoom(player, player.Room!, player.Actor));
            await hub.Clients.Client(player.ConnectionId).SendAsync(NoticeMessage, RoomLostCode, ClusterWatch.LostText);
        }
    }
}
