using System.Numerics;
using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// The waiting room: on a panel, the players aboard against the room's size and the countdown to the
/// start side by side, and a button to leave the room for the menu.
/// </summary>
public sealed class WaitingRoomScreen
{
    private static readonly Vector2 PanelAt = new(0, 20);
    private static readonly Vector2 PanelSize = new(1000, 560);
    private const float ColumnX = 220;

    private WaitingRoomScreen(ScreenObject root) => Root = root;

    public ScreenObject Root { get; }

    public LobbyRoomController Controller { get; private init; } = null!;

    public Button Cancel { get; private init; } = null!;

    /// <summary>The word given when the connection or the room is lost.</summary>
    public LostConnectionNotice Notice { get; private init; } = null!;

    public static WaitingRoomScreen Build(Scene scene, MultiplayerOptions options)
    {
        var root = scene.CreateObject(options.WaitingRoomScreenName);
        root.SetActive(false);
        Ui.Image(scene, root, "Background", Vector2.Zero, ShellPictures.MenuBackground, new Vector2(Ui.Width, Ui.Height));
        var panel = Ui.Image(scene, root, "Panel", PanelAt, ShellPictures.Panel, PanelSize, catchesPointer: true).GameObject;
        Ui.Text(scene, panel, "Title", new Vector2(0, 190), "Waitin' for yer crew", Ui.TitleSize, Ui.Ink);
        Ui.Text(scene, panel, "CountCaption", new Vector2(-ColumnX, 90), "Pirates aboard", Ui.LabelSize, Ui.Ink);
        Ui.Text(scene, panel, "TimerCaption", new Vector2(ColumnX, 90), "Settin' sail in", Ui.LabelSize, Ui.Ink);

        // The controller's object carries the waiting room's own network view, the one the countdown is sent through.
        var obj = scene.CreateObject(nameof(LobbyRoomController), root);
        obj.AddComponent<NetworkView>().SceneViewId = LobbyRoomController.WaitingRoomViewId;
        var c = obj.AddComponent<LobbyRoomController>();
        c.multiplayerSceneIndex = options.TableScreen;
        c.menuSceneIndex = options.MenuScreen;
        c.minPlayersToStart = options.MinPlayersToStart;
        c.maxWaitTime = options.MaxWaitTime;
        c.maxFullRoomWaitTime = options.MaxFullRoomWaitTime;
        c.roomCountDisplay = Ui.Text(scene, panel, "RoomCount", new Vector2(-ColumnX, 10), "", Ui.TitleSize, Ui.Ink);
        c.timerToStartDisplay = Ui.Text(scene, panel, "TimerToStart", new Vector2(ColumnX, 10), "", Ui.TitleSize, Ui.Ink);
        var cancel = Ui.Button(scene, panel, "Cancel", "Cancel", new Vector2(0, -180), Ui.SmallButton, c.CancelMatchmaking, "Escape");

        var notice = LostConnectionNotice.Build(scene, root, options.MenuScreen, needsRoom: true);

        root.SetActive(true);
        return new WaitingRoomScreen(root) { Controller = c, Cancel = cancel, Notice = notice };
    }
}
