using System.Numerics;
using Velmoran.Engine;

namespace Velmoran.Game;

// Layer 4, the entry to the multiplayer game: on a panel, the way to the lobby (where the room service
// finds a crew), the table in the multiplayer game type, and Back.
public sealed partial class MainScreen
{
    private static readonly Vector2 EntryButtonsAt = new(160, -60);

    /// <summary>Share a table, in the row of Back, left of it.</summary>
    private static readonly Vector2 ShareTableAt = new(-320, -180);

    /// <summary>Opens the harbour of the shared tables (friends at one table, the service running it): open a new table or join one.</summary>
    public Button ShareTable { get; private set; } = null!;

    private ScreenObject BuildMultiplayerEntry(ScreenObject layers)
    {
        var layer = NewLayer(layers, "Multiplayer");
        var panel = Ui.Image(_scene, layer, "Panel", ComingPanelAt, ShellPictures.Panel, ComingPanelSize, catchesPointer: true).GameObject;
        Ui.Text(_scene, panel, "Title", PanelTitleAt, "Multiplayer", Ui.TitleSize, Ui.Ink);
        Ui.Text(_scene, panel, "Message", new Vector2(0, 70),
            "Find a crew in the lobby and set sail together!\nEach pirate plays a whole game at their own table.", Ui.BodySize, Ui.Ink);
        FindCrew = Ui.Button(_scene, panel, "FindCrew", "Find a crew", new Vector2(-EntryButtonsAt.X, EntryButtonsAt.Y), Ui.SmallButton, OpenLobby);
        ShareTable = Ui.Button(_scene, panel, "ShareTable", "Share a table", ShareTableAt, Ui.SmallButton, OpenSharedTable);
        Practise = Ui.Button(_scene, panel, "Practise", "Practise", EntryButtonsAt, Ui.SmallButton, Menu.StartMulitplayerGame);
        BackButton(panel, MenuManager.MultiplayerLayer, PanelButtonAt);
        return layer;
    }

    /// <summary>Leaves the main screen for the lobby, when the game registered one.</summary>
    private void OpenLobby()
    {
        var mp = _options.Multiplayer;
        if (!_scene.Screens.Has(mp.LobbyScreenName))
        {
            _scene.Platform.Log.Write("The lobby screen \"" + mp.LobbyScreenName + "\" is not registered; the multiplayer screens need MultiplayerScreens.Register.");
            return;
        }

        _scene.Screens.Load(mp.LobbyScreen);
    }

    private void OpenSharedTable()
    {
        var mp = _options.Multiplayer;
        if (!_scene.Screens.Has(mp.SharedWaitingRoomScreenName))
        {
            _scene.Platform.Log.Write("The shared waiting room \"" + mp.SharedWaitingRoomScreenName + "\" is not registered; the multiplayer screens need MultiplayerScreens.Register.");
            return;
        }

        // At a shared table the others see the name the player gave the game (the one the single-player
        // table seats it under), else its sign-in name.
        var name = _scene.Platform.Settings.GetString(StatisticsKeys.PlayerName, "");
        if (name.Length == 0)
        {
            name = PhotonNetworkManager.Instance(_scene).NickName;
        }

        if (name.Length == 0)
        {
            name = "Pirate";
        }

        SharedTableSession.Instance(_scene).Connect(mp.Connection, name);
        _scene.Screens.Load(mp.SharedWaitingRoomScreen);
    }
}
