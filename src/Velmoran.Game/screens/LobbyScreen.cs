using System.Numerics;
using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// The lobby: the logo over a panel with the player's picture and name at its left, and at its right the
/// matchmaking button (loading, then quick start, then cancel), the lobby countdown and the way back to
/// the menu. Its start connects and looks for a room; a joined room sends the player to the waiting room.
/// </summary>
public sealed class LobbyScreen
{
    private static readonly Vector2 LogoAt = new(0, 330);
    private static readonly Vector2 PanelAt = new(0, -70);
    private static readonly Vector2 PanelSize = new(1000, 440);
    private static readonly Vector2 PictureSize = new(220, 220);
    private const float ProfileX = -250;
    private const float ControlsX = 220;

    private LobbyScreen(ScreenObject root) => Root = root;

    public ScreenObject Root { get; }

    public LobbyController Controller { get; private init; } = null!;

    public LobbyManager Manager { get; private init; } = null!;

    public Button QuickStart { get; private init; } = null!;

    public Button QuickCancel { get; private init; } = null!;

    public Button Loading { get; private init; } = null!;

    public Button BackToMenu { get; private init; } = null!;

    /// <summary>The word given when the connection is lost or refused.</summary>
    public LostConnectionNotice Notice { get; private init; } = null!;

    public static LobbyScreen Build(Scene scene, MultiplayerOptions options)
    {
        var root = scene.CreateObject(options.LobbyScreenName);
        root.SetActive(false);
        Ui.Image(scene, root, "Background", Vector2.Zero, ShellPictures.MenuBackground, new Vector2(Ui.Width, Ui.Height));
        Ui.Image(scene, root, "Logo", LogoAt, ShellPictures.Logo, new Vector2(ShellPictures.Logo.Width, ShellPictures.Logo.Height));
        var panel = Ui.Image(scene, root, "Panel", PanelAt, ShellPictures.Panel, PanelSize, catchesPointer: true).GameObject;
        Ui.Text(scene, panel, "Title", new Vector2(0, 165), "The Lobby", Ui.TitleSize, Ui.Ink);

        var controller = scene.CreateObject(nameof(LobbyController), root).AddComponent<LobbyController>();
        controller.placeholder = ShellPictures.Guest;
        controller.profilePic = Ui.Image(scene, panel, "ProfilePicture", new Vector2(ProfileX, -10), ShellPictures.Guest, PictureSize);
        controller.userNameTxt = Ui.Text(scene, panel, "UserName", new Vector2(ProfileX, -160), "", Ui.BodySize, Ui.Ink);
        controller.timerTxt = Ui.Text(scene, panel, "LobbyTimer", new Vector2(ControlsX, -40), "", Ui.TitleSize, Ui.Ink);

        var manager = scene.CreateObject(nameof(LobbyManager), root).AddComponent<LobbyManager>();
        manager.RoomSize = options.RoomSize;
        manager.Random = options.Random;
        var loading = Ui.Button(scene, panel, "Loading", "Loading...", new Vector2(ControlsX, 60), Ui.SmallButton, null);
        loading.interactable = false;
        var quickStart = Ui.Button(scene, panel, "QuickStart", "Quick start", new Vector2(ControlsX, 60), Ui.SmallButton, manager.QuickStart, "Enter");
        var quickCancel = Ui.Button(scene, panel, "QuickCancel", "Cancel", new Vector2(ControlsX, 60), Ui.SmallButton, manager.QuickCancel);
        quickStart.GameObject.SetActive(false);
        quickCancel.GameObject.SetActive(false);
        manager.loadingButton = loading.GameObject;
        manager.quickStartButton = quickStart.GameObject;
        manager.quickCancelButton = quickCancel.GameObject;

        scene.CreateObject(nameof(QuickStartRoomController), root).AddComponent<QuickStartRoomController>().LobbySceneIndex = options.WaitingRoomScreen;
        scene.CreateObject(nameof(NetworkController), root).AddComponent<NetworkController>();

        // Back to the menu drops the connection, so no join still on its way can seat the player in a room from there.
        var back = Ui.Button(scene, panel, "BackToMenu", "Menu", new Vector2(ControlsX, -150), Ui.SmallButton, () =>
        {
            PhotonNetworkManager.Instance(scene).Disconnect();
            scene.Screens.Load(options.MenuScreen);
        }, "Escape");

        var notice = LostConnectionNotice.Build(scene, root, options.MenuScreen, needsRoom: false);

        root.SetActive(true);
        return new LobbyScreen(root)
        {
            Notice = notice,
            Controller = controller,
            Manager = manager,
            QuickStart = quickStart,
            QuickCancel = quickCancel,
            Loading = loading,
            BackToMenu = back,
        };
    }
}
