using System.Numerics;
using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// The networked table screen: the single-player table's screen around a <see cref="GameSetupController"/>,
/// with the object the player object is put under (drawn below the cards), the Meld button's label as
/// its first child (the part this table hides and shows), and the menu button leaving the room. Built
/// shown: the table starts at once, making its player object and its cards through the room service,
/// and waits for the name-entry button.
/// </summary>
public sealed class NetworkedTableScreen
{
    private NetworkedTableScreen(TableScreen table, LostConnectionNotice notice)
    {
        Table = table;
        Notice = notice;
    }

    public TableScreen Table { get; }

    /// <summary>The word given when the connection or the room is lost (the table's own game goes on under it).</summary>
    public LostConnectionNotice Notice { get; }

    public ScreenObject Root => Table.Root;

    public GameSetupController Controller => (GameSetupController)Table.Controller;

    public static NetworkedTableScreen Build(Scene scene, MultiplayerOptions options)
    {
        NetworkPrefabs.Register(scene);
        var table = TableScreen.Build<GameSetupController>(scene, options.Table);
        var root = table.Root;
        root.Name = options.TableScreenName;
        var m = (GameSetupController)table.Controller;
        m.GameObject.Name = nameof(GameSetupController);
        m.PlayersInRoom = options.PlayersInRoom;

        // The player object lies under the cards: everything made after the felt moves above it.
        var players = scene.CreateObject("Players", root);
        players.Tag = GameSetupController.PlayersTag;
        foreach (var later in root.Children.SkipWhile(c => c.Name != "Game").TakeWhile(c => c != players).ToList())
        {
            later.SetAsLastSibling();
        }

        var meld = m.meldButton;
        Ui.Text(scene, meld.GameObject, "Label", Vector2.Zero, meld.Label, Ui.LabelSize);
        meld.Label = "";

        void LeaveRoom(int layer)
        {
            PhotonNetworkManager.Instance(scene).LeaveRoom();
            scene.Screens.Load(options.MenuScreen);
            if (scene.Screens.Current?.FindChild(nameof(MenuManager))?.GetComponent<MenuManager>() is { } menu)
            {
                menu.layerOnStart = layer;
            }
        }

        table.BackToMenu.AddListener(() => table.Leave(() => LeaveRoom(MenuManager.MainMenuLayer)));
        table.MainMenu.AddListener(() => LeaveRoom(MenuManager.MainMenuLayer));
        table.PlayAgain.AddListener(() => LeaveRoom(MenuManager.TableLayer));

        var notice = LostConnectionNotice.Build(scene, root, options.MenuScreen, needsRoom: true);
        table.Show();
        return new NetworkedTableScreen(table, notice);
    }
}
