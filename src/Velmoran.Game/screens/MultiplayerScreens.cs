using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// Registers the game's screens with a scene's screen loader: the main screen, the lobby, the waiting
/// room and the networked table, the shared table's waiting room and table, under the numbers and names of <see cref="MainScreenOptions.Multiplayer"/>,
/// and makes the scene's <see cref="PhotonNetworkManager"/> connect with its connection settings.
/// </summary>
public static class MultiplayerScreens
{
    /// <summary>Registers every screen; <paramref name="built"/> hears of each main screen built. Load <see cref="MainScreen.ScreenName"/> to begin.</summary>
    public static void Register(Scene scene, MainScreenOptions options, Action<MainScreen>? built = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(options);
        var mp = options.Multiplayer;
        mp.Validate();
        PhotonNetworkManager.RegisterTemplate(scene, mp.Connection);
        NetworkPrefabs.Register(scene);
        MainScreen.Register(scene, options, mp.MenuScreen, built);
        scene.Screens.Register(mp.LobbyScreen, mp.LobbyScreenName, s => LobbyScreen.Build(s, mp).Root);
        scene.Screens.Register(mp.WaitingRoomScreen, mp.WaitingRoomScreenName, s => WaitingRoomScreen.Build(s, mp).Root);
        scene.Screens.Register(mp.TableScreen, mp.TableScreenName, s =>
        {
            var table = NetworkedTableScreen.Build(s, mp);
            mp.OnTableBuilt(table);
            return table.Root;
        });
        scene.Screens.Register(mp.SharedWaitingRoomScreen, mp.SharedWaitingRoomScreenName, s => SharedWaitingRoomScreen.Build(s, mp).Root);
        scene.Screens.Register(mp.SharedTableScreen, mp.SharedTableScreenName, s => SharedTableScreen.Build(s, mp).Root);
    }

    /// <summary>At the game's end: closes the scene's connection to the room service (the room hears this player leave at once).</summary>
    public static async Task CloseAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        await PhotonNetworkManager.Instance(scene).Client.DisposeAsync();
    }
}
